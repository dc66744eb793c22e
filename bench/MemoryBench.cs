using System.Diagnostics;
using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// Resident memory of the game's window resting on its home screen, read from the system over
/// <c>--seconds</c> (90 by default), beside the bench's bare raylib loop in the same window size
/// and time; <c>--pairs</c> game-and-bare pairs (3) run side by side, medians. Growth is counted
/// from the end of the first minute, when start-up and the first collections are behind it.
/// Needs a display (xvfb-run on a machine without one).
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";

    public string Description => "resident memory of the window at home over time vs a bare raylib loop";

    public void Run(BenchReport report)
    {
        if (GameBuild.FindForWindow(report) is not { } game)
        {
            return;
        }
        var seconds = Math.Max(65, report.IntOption("seconds", 90));
        var pairs = report.IntOption("pairs", 3);
        var series = ResidentSeries.Watch(game, pairs, seconds, gameArgs: [], sampleSeconds: [5, 60, seconds]);
        report.Note($"{pairs} pairs side by side, {seconds} s each, medians");
        report.Figure("resident memory at home, 5 s", series.Game(5), "MB", series.Bare(5), "bare raylib loop at 5 s", 1.5 * series.Bare(5));
        report.Figure("resident memory at home, 60 s", series.Game(60), "MB", series.Bare(60), "bare raylib loop at 60 s", 1.5 * series.Bare(60));
        report.Figure($"resident memory at home, {seconds} s", series.Game(seconds), "MB", series.Bare(seconds), $"bare raylib loop at {seconds} s", 1.5 * series.Bare(seconds));
        report.Figure($"growth from 60 s to {seconds} s", series.Game(seconds) - series.Game(60), "MB", series.Bare(seconds) - series.Bare(60), "the bare loop's", 1);
        if (series.Pieces(seconds) is { } pieces)
        {
            report.Note($"the first game at {seconds} s, by piece (MB): {pieces.Line()}");
            if (series.BarePieces(seconds) is { } bare)
            {
                report.Note($"the first bare loop at {seconds} s (MB):  {bare.Line()}");
                report.Note($"the game's excess by piece (MB):     {pieces.GrowthSince(bare)}");
            }
        }
    }
}

/// <summary>
/// Resident memory of game windows and bare loops started together and sampled at given seconds
/// after their first frame.
/// </summary>
internal sealed class ResidentSeries
{
    private readonly Dictionary<int, List<double>> _game = [];
    private readonly Dictionary<int, List<double>> _bare = [];
    private readonly Dictionary<int, ResidentPieces?> _pieces = [];
    private readonly Dictionary<int, ResidentPieces?> _barePieces = [];

    public double Game(int second) => StartBench.Median(_game[second]);

    public double Bare(int second) => StartBench.Median(_bare[second]);

    /// <summary>The first game's resident memory by piece at <paramref name="second"/>; null where the system keeps no map of it.</summary>
    public ResidentPieces? Pieces(int second) => _pieces[second];

    /// <summary>The first bare loop's resident memory by piece at <paramref name="second"/>, to set beside the game's.</summary>
    public ResidentPieces? BarePieces(int second) => _barePieces[second];

    public static ResidentSeries Watch(string gameDll, int pairs, int seconds, string[] gameArgs, int[] sampleSeconds, Action<int, double, double>? progress = null, Action<int, ResidentPieces, string?>? piecesSeen = null)
    {
        var series = new ResidentSeries();
        foreach (var s in sampleSeconds)
        {
            series._game[s] = [];
            series._bare[s] = [];
        }
        var root = Path.Combine(Path.GetTempPath(), "gyrex-bench-memory-" + Environment.ProcessId);
        var games = new List<ChildProcess>();
        var bares = new List<ChildProcess>();
        try
        {
            for (var i = 0; i < pairs; i++)
            {
                games.Add(ChildProcess.Game(gameDll, [.. gameArgs, "--data-dir", Path.Combine(root, "game" + i), "--mute"]));
                bares.Add(ChildProcess.Bare("loop", (seconds + 30).ToString(CultureInfo.InvariantCulture)));
            }
            foreach (var c in games.Concat(bares))
            {
                if (double.IsNaN(c.SecondsToMark(TimeSpan.FromSeconds(60))))
                {
                    throw new InvalidOperationException("a window showed no first frame: " + string.Join(" | ", c.Lines.TakeLast(5)));
                }
            }
            var watch = Stopwatch.StartNew();
            foreach (var s in sampleSeconds.Order())
            {
                var wait = TimeSpan.FromSeconds(s) - watch.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
                foreach (var g in games)
                {
                    series._game[s].Add(g.ResidentMegabytes());
                }
                series._pieces[s] = ResidentPieces.Of(games[0].Id);
                series._barePieces[s] = ResidentPieces.Of(bares[0].Id);
                foreach (var b in bares)
                {
                    series._bare[s].Add(b.ResidentMegabytes());
                }
                progress?.Invoke(s, series.Game(s), series.Bare(s));
                if (series._pieces[s] is { } pieces)
                {
                    piecesSeen?.Invoke(s, pieces, games[0].LastLineWith(Gyrex.Platform.Raylib.MemoryLine.Opening));
                }
            }
        }
        finally
        {
            foreach (var c in games.Concat(bares))
            {
                c.Dispose();
            }
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
        return series;
    }
}
