using System.Diagnostics;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// Trials of one folder: a child is started on it, killed at a random moment, the folder is
/// checked against the child's promises, and the next child starts on what the kill left.
/// </summary>
public sealed class WriteTrials
{
    private readonly string _folder;
    private readonly Func<string, ProcessStartInfo> _child;
    private readonly WriteLedger _ledger = new();

    /// <param name="folder">The data folder every trial shares.</param>
    /// <param name="child">The command of a child that writes into the folder it is given.</param>
    public WriteTrials(string folder, Func<string, ProcessStartInfo> child)
    {
        _folder = folder;
        _child = child;
    }

    public int Trials { get; private set; }
    public int Corrupted { get; private set; }
    public int Lost { get; private set; }
    public int SetAside { get; private set; }
    public int Promises => _ledger.Promises;

    /// <summary>Trials whose child did not open its store on the file (it played from memory).</summary>
    public int FellBack { get; private set; }

    /// <summary>Trials killed before the child said how its store opened: the kill hit the start.</summary>
    public int KilledWhileOpening { get; private set; }

    /// <summary>Trials whose child ended before the kill (a crash, a refused folder).</summary>
    public int EndedEarly { get; private set; }

    public List<string> Problems { get; } = [];

    /// <summary>Bytes of the journal beside the preference file right after the last kill, before anything opened it.</summary>
    public long WalBytes { get; private set; }

    public long FileBytes { get; private set; }

    public void RunOne(TimeSpan killAfter)
    {
        Trials++;
        _ledger.NextTrial();
        var ending = KilledChild.Run(_child(_folder), killAfter, _ledger.Take);
        var prefs = Path.Combine(_folder, PreferenceStores.FileName);
        WalBytes = File.Exists(prefs + "-wal") ? new FileInfo(prefs + "-wal").Length : 0;
        FileBytes = File.Exists(prefs) ? new FileInfo(prefs).Length : 0;
        if (!ending.WasKilled)
        {
            EndedEarly++;
            Problems.Add($"trial {Trials}: the child ended by itself with code {ending.ExitCode}: {ending.StandardError.Trim()}");
        }
        switch (_ledger.IsOpenOnFile)
        {
            case null:
                KilledWhileOpening++;
                break;
            case false:
                FellBack++;
                Problems.Add($"trial {Trials}: the store opened in memory: {ending.StandardError.Trim()}");
                break;
        }
        var findings = _ledger.Check(_folder);
        if (findings.IsCorrupted)
        {
            Corrupted++;
        }
        Lost += findings.Lost;
        var newlySetAside = findings.SetAside - SetAside;
        SetAside = findings.SetAside;
        if (findings.Problems.Count > 0 || newlySetAside > 0)
        {
            Problems.Add($"trial {Trials}: {string.Join("; ", findings.Problems)}{(newlySetAside > 0 ? $" {newlySetAside} file(s) set aside" : "")}");
        }
    }
}
