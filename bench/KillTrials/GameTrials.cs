using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// The built game, <c>--headless --autoplay</c>, killed at random moments on one data folder and
/// started again each trial. A best score may never read lower than the previous session left
/// it. The gem balance may: the bot buys continues (50 gems each), so a lower balance is counted
/// apart, and only a negative one is a fault.
/// </summary>
public sealed class GameTrials
{
    private static readonly string[] s_watched = ["GemNumber", "HighScore", "HighScoreHexagon"];

    // Headless frames run at some 20,000 a second: far more than a trial's window holds, yet a
    // game left behind by a parent that died ends by itself within a minute.
    private const int MaxFrames = 1_000_000;

    private readonly string _app;
    private readonly string _folder;
    private readonly Dictionary<string, int> _previous = s_watched.ToDictionary(k => k, _ => 0);

    public GameTrials(string app, string folder)
    {
        _app = app;
        _folder = folder;
    }

    public int Trials { get; private set; }
    public int Corrupted { get; private set; }
    public int WentBack { get; private set; }

    /// <summary>Sessions that left fewer gems than they found: continues bought, not a fault by itself.</summary>
    public int GemsSpent { get; private set; }
    public int SetAside { get; private set; }
    public int EndedEarly { get; private set; }
    public List<string> Problems { get; } = [];
    public IReadOnlyDictionary<string, int> Latest => _previous;
    public long WalBytes { get; private set; }

    public void RunOne(TimeSpan killAfter, int seed)
    {
        Trials++;
        var start = new ProcessStartInfo("dotnet");
        foreach (var a in (string[])[_app, "--headless", "--autoplay", "--frames", MaxFrames.ToString(CultureInfo.InvariantCulture), "--mute", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder])
        {
            start.ArgumentList.Add(a);
        }
        var ending = KilledChild.Run(start, killAfter, static _ => { });
        var file = Path.Combine(_folder, PreferenceStores.FileName);
        WalBytes = File.Exists(file + "-wal") ? new FileInfo(file + "-wal").Length : 0;
        if (!ending.WasKilled)
        {
            EndedEarly++;
            Problems.Add($"game trial {Trials}: the game ended by itself with code {ending.ExitCode}: {ending.StandardError.Trim()}");
        }
        var prefs = PreferenceSnapshot.Take(file);
        if (!prefs.IsSound)
        {
            Corrupted++;
            Problems.Add($"game trial {Trials}: integrity check: {prefs.Integrity}");
        }
        foreach (var key in s_watched)
        {
            var now = prefs.IntOf(key);
            if (key == "GemNumber" && now >= 0)
            {
                GemsSpent += now < _previous[key] ? 1 : 0;
                _previous[key] = now;
                continue;
            }
            if (now < _previous[key])
            {
                WentBack++;
                Problems.Add($"game trial {Trials}: {key} went back from {_previous[key]} to {now}");
            }
            _previous[key] = Math.Max(now, _previous[key]);
        }
        var local = Path.Combine(_folder, "localscore.txt");
        if (File.Exists(local) && !int.TryParse(File.ReadAllText(local), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Corrupted++;
            Problems.Add($"game trial {Trials}: localscore.txt holds '{File.ReadAllText(local)}'");
        }
        var setAside = PreferenceSnapshot.SetAsideIn(_folder);
        if (setAside > SetAside)
        {
            Problems.Add($"game trial {Trials}: {setAside - SetAside} file(s) set aside");
        }
        SetAside = setAside;
    }
}
