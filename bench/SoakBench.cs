using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// The window left running for <c>--minutes</c> (10 by default) while the bot plays: runs, the
/// score screen, the home screen and back, over and over. Prints resident memory every minute and
/// its growth after the first, beside a bare raylib loop run alongside, with the game's memory by
/// piece each minute and what each piece grew by. Needs a display.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    public string Description => "resident memory over minutes of window, home and play alternating, vs a bare raylib loop";

    public void Run(BenchReport report)
    {
        if (GameBuild.FindForWindow(report) is not { } game)
        {
            return;
        }
        var minutes = report.IntOption("minutes", 10);
        var seconds = minutes * 60;
        int[] samples = [.. Enumerable.Range(1, minutes).Select(m => m * 60)];
        // The game's debug lines carry what its collector holds, once a minute.
        var series = ResidentSeries.Watch(game, pairs: 1, seconds, gameArgs: ["--autoplay", "--log-level", "debug"], samples,
            (s, g, b) => report.Note(string.Create(CultureInfo.InvariantCulture, $"minute {s / 60,2}: game {g:0.0} MB, bare loop {b:0.0} MB")),
            (s, pieces, managed) =>
            {
                report.Note($"           {pieces.Line()}");
                if (managed is not null)
                {
                    report.Note("           " + managed[(managed.IndexOf(Gyrex.Platform.Raylib.MemoryLine.Opening, StringComparison.Ordinal))..]);
                }
            });
        report.Figure($"resident memory after {minutes} min of play", series.Game(seconds), "MB", series.Bare(seconds), "bare raylib loop", 1.5 * series.Bare(seconds));
        report.Figure($"growth from minute 1 to minute {minutes}", series.Game(seconds) - series.Game(60), "MB", series.Bare(seconds) - series.Bare(60), "the bare loop's", 1);
        if (series.Pieces(60) is { } first && series.Pieces(seconds) is { } last)
        {
            report.Note($"grown by piece (MB): {last.GrowthSince(first)}");
        }
    }
}
