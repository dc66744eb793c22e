using System.Globalization;
using System.Text;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// Every write the children have promised, across all trials on one folder, and the check of a
/// killed child's folder against them. The values rise, so a promise is kept when the stored
/// value is at least the promised one; a stored value above the last one a child could have had
/// under way was never written at all.
/// </summary>
public sealed class WriteLedger
{
    private readonly object _gate = new();
    private readonly int[] _slots = new int[WriterChild.Slots];
    private int _text;
    private int _file;
    private int _last;

    /// <summary>Whether the child said its store opened on the file (not in memory); null before it said.</summary>
    public bool? IsOpenOnFile { get; private set; }

    public int Promises { get; private set; }

    /// <summary>Takes one line of a child's stdout.</summary>
    public void Take(string line)
    {
        lock (_gate)
        {
            if (line == TrialLine.OpenSqlite || line == TrialLine.OpenMemory)
            {
                IsOpenOnFile = line == TrialLine.OpenSqlite;
                return;
            }
            if (!TrialLine.TryParse(line, out var kind, out var n))
            {
                return;
            }
            Promises++;
            switch (kind)
            {
                case TrialLine.Int:
                    _slots[n % WriterChild.Slots] = Math.Max(_slots[n % WriterChild.Slots], n);
                    _last = Math.Max(_last, n);
                    break;
                case TrialLine.Text:
                    _text = Math.Max(_text, n);
                    break;
                case TrialLine.File:
                    _file = Math.Max(_file, n);
                    break;
            }
        }
    }

    /// <summary>Starts the next trial: what the previous child said of its store no longer counts.</summary>
    public void NextTrial()
    {
        lock (_gate)
        {
            IsOpenOnFile = null;
        }
    }

    /// <summary>Checks the folder of a child that is no longer running.</summary>
    public TrialFindings Check(string folder)
    {
        lock (_gate)
        {
            var problems = new List<string>();
            var lost = 0;
            var isCorrupted = false;
            // The one write a child can have under way when it dies comes right after its last promise.
            var highestPossible = _last + 1;
            var prefs = PreferenceSnapshot.Take(Path.Combine(folder, PreferenceStores.FileName));
            if (!prefs.IsSound)
            {
                isCorrupted = true;
                problems.Add($"integrity check: {prefs.Integrity}");
            }
            for (var s = 0; s < _slots.Length; s++)
            {
                Judge(WriterChild.SlotKey(s), prefs.IntOf(WriterChild.SlotKey(s)), _slots[s]);
            }
            var text = prefs.TextOf(WriterChild.StringKey);
            Judge(WriterChild.StringKey, text is null ? 0 : ParseOrNull(text), _text);
            Judge(WriterChild.LocalFile, ReadFile(Path.Combine(folder, WriterChild.LocalFile)), _file);
            return new TrialFindings(isCorrupted, lost, PreferenceSnapshot.SetAsideIn(folder), problems);

            void Judge(string what, int? stored, int promised)
            {
                if (stored is not { } value)
                {
                    isCorrupted = true;
                    problems.Add($"{what} holds no number");
                }
                else if (value < promised)
                {
                    lost++;
                    problems.Add($"{what} is {value}, {promised} was promised");
                }
                else if (value > highestPossible)
                {
                    isCorrupted = true;
                    problems.Add($"{what} is {value}, never written (the last promise was {_last})");
                }
            }
        }
    }

    private static int? ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            return 0;
        }
        return ParseOrNull(Encoding.UTF8.GetString(File.ReadAllBytes(path)));
    }

    private static int? ParseOrNull(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}

/// <summary>What one check found: an unsound file, promised values missing, files set aside.</summary>
public sealed record TrialFindings(bool IsCorrupted, int Lost, int SetAside, IReadOnlyList<string> Problems);
