using System.Diagnostics;

namespace Gyrex.Bench;

/// <summary>
/// A headless frame of the game scene while the bot plays: ball, ring turned by swipes, thorn
/// waves, pickups, screens. Frames are counted only while a ball is in flight, after a warm-up of
/// several runs. Baseline: the same scene idling on its home screen.
/// </summary>
public sealed class GameFrameBench : IBenchmark
{
    private const int WarmFrames = 3000;
    private const int MeasuredFrames = 6000;

    public string Name => "game-frame";

    public string Description => "headless frame of the game scene during a run, the bot playing";

    public void Run(BenchReport report)
    {
        var idle = new GameSession(seed: 3, isPlaying: false);
        var home = Measure(idle, _ => true);
        var playing = new GameSession(seed: 3, isPlaying: true);
        var run = Measure(playing, s => s.IsBallFlying);
        report.Figure("frame time during a run, median", run.MedianMs, "ms", home.MedianMs, "home screen idle", target: 0.25);
        report.Figure("frame time during a run, 99th percentile", run.P99Ms, "ms", home.P99Ms, "home screen idle");
        report.Figure("bytes allocated per frame during a run", run.BytesPerFrame, "B", home.BytesPerFrame, "home screen idle", target: 0);
        report.Note($"frames with any allocation: {run.FramesWithAllocation} of {run.Frames}; runs finished while measuring: {playing.Runs.Runs.Count}");
    }

    private readonly record struct Timing(double MedianMs, double P99Ms, double BytesPerFrame, int FramesWithAllocation, int Frames);

    private static Timing Measure(GameSession session, Func<GameSession, bool> counts)
    {
        for (var i = 0; i < WarmFrames; i++)
        {
            session.Frame();
        }
        var times = new double[MeasuredFrames];
        long bytes = 0;
        var withAllocation = 0;
        var n = 0;
        var guard = 0;
        while (n < MeasuredFrames && guard++ < MeasuredFrames * 20)
        {
            var isCounted = counts(session);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!isCounted || !counts(session))
            {
                continue;
            }
            times[n++] = elapsed;
            bytes += allocated;
            withAllocation += allocated > 0 ? 1 : 0;
        }
        Array.Sort(times, 0, n);
        return new Timing(times[n / 2], times[Math.Min(n - 1, (int)(n * 0.99))], bytes / (double)Math.Max(1, n), withAllocation, n);
    }
}
