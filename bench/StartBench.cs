using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// Wall time from exec to the first frame on screen, seen from outside as a player sees it: the
/// game's executable (its log line "First frame shown") with a data folder it has used before, a
/// fresh one, and muted; beside a bare raylib program that opens the same window and shows one
/// frame of text. Interleaved pairs, medians; <c>--compare PATH</c> adds another build of the game
/// (a ReadyToRun publish, say) to every pair. Needs a display (xvfb-run on a machine without one).
/// </summary>
public sealed class StartBench : IBenchmark
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    public string Name => "start";

    public string Description => "exec to the first frame in the window, the game vs a bare raylib hello window";

    public void Run(BenchReport report)
    {
        if (GameBuild.FindForWindow(report) is not { } game)
        {
            return;
        }
        var compare = GameBuild.Find(report, "compare");
        var pairs = report.IntOption("pairs", 5);
        var root = Path.Combine(Path.GetTempPath(), "gyrex-bench-start-" + Environment.ProcessId);
        var used = Path.Combine(root, "used");
        // Each build its own: what a start leaves for the next (pictures, the list of methods it
        // compiled) is kept for the build that made it.
        var usedByCompare = Path.Combine(root, "used-compare");
        try
        {
            // The folder a returning player has: made, and the game once played in it.
            Time(game, used, isMuted: false);
            if (compare is not null)
            {
                Time(compare, usedByCompare, isMuted: false);
            }
            var bare = new List<double>();
            var warm = new List<double>();
            var fresh = new List<double>();
            var muted = new List<double>();
            var other = new List<double>();
            for (var i = 0; i < pairs; i++)
            {
                bare.Add(TimeBare());
                warm.Add(Time(game, used, isMuted: false));
                fresh.Add(Time(game, Path.Combine(root, "fresh" + i), isMuted: false));
                muted.Add(Time(game, used, isMuted: true));
                if (compare is not null)
                {
                    other.Add(Time(compare, usedByCompare, isMuted: false));
                }
            }
            var b = Median(bare);
            report.Note($"{pairs} interleaved pairs, medians; game: {game}");
            report.Figure("exec to first frame, data folder used before", Median(warm), "s", b, "bare raylib hello window", 2 * b);
            report.Figure("exec to first frame, fresh data folder", Median(fresh), "s", b, "bare raylib hello window", 2 * b);
            report.Figure("exec to first frame, --mute", Median(muted), "s", b, "bare raylib hello window", 2 * b);
            if (compare is not null)
            {
                report.Figure("exec to first frame, the --compare build", Median(other), "s", b, "bare raylib hello window", 2 * b);
                report.Note("compare: " + compare);
            }
            report.Note("every sample, s: bare " + List(bare) + "; used " + List(warm) + "; fresh " + List(fresh) + "; muted " + List(muted) + (compare is null ? "" : "; compare " + List(other)));
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static double TimeBare()
    {
        using var child = ChildProcess.Bare("hello");
        var seconds = child.SecondsToMark(s_timeout);
        child.Finish(s_timeout);
        return seconds;
    }

    private static double Time(string game, string data, bool isMuted)
    {
        string[] args = isMuted ? ["--data-dir", data, "--frames", "1", "--mute"] : ["--data-dir", data, "--frames", "1"];
        using var child = ChildProcess.Game(game, args);
        var seconds = child.SecondsToMark(s_timeout);
        child.Finish(s_timeout);
        if (double.IsNaN(seconds))
        {
            throw new InvalidOperationException("the game showed no first frame: " + string.Join(" | ", child.Lines.TakeLast(5)));
        }
        return seconds;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string List(List<double> values) => string.Join(" ", values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)));
}
