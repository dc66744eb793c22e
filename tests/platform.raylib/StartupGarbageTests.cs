/*
 * Runs the start-up collection frame by frame with the rest state held fixed, and uses its log
 * entries to tell when it fired.
 */
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class StartupGarbageTests
{
    [Theory]
    // Resting at once, it collects at the first shown frame; never resting, after ten seconds of them.
    [InlineData(true, 1, "at rest")]
    [InlineData(false, StartupGarbage.LatestShownFrame, "without a rest")]
    public void The_start_ups_garbage_is_collected_once_at_the_first_rest_or_after_ten_seconds_without_one(bool isAtRest, int collectedAt, string how)
    {
        var capture = new CaptureLogSink();
        var log = new GameLog { MinimumLevel = LogLevel.Debug };
        log.AddSink(capture);
        var garbage = new StartupGarbage();
        var lines = new List<int>();

        // Going 100 frames past the latest allowed one gives a second collection the chance to
        // show up as a second entry.
        for (var shown = 1; shown <= StartupGarbage.LatestShownFrame + 100; shown++)
        {
            garbage.AfterShownFrame(isAtRest, log);
            // At most one number is added per frame, the frame that logged.
            if (capture.Entries.Count > lines.Count)
            {
                lines.Add(shown);
            }
        }

        Assert.Equal([collectedAt], lines);
        Assert.Contains($"Start-up garbage collected {how}", capture.Entries[0].Message);
    }
}
