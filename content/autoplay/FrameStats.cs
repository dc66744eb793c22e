/*
 * Times each frame and counts the bytes its thread allocates, then condenses the samples into one
 * set of figures. BeginFrame stores the starting readings in fields and EndFrame subtracts them,
 * so the two must be called in pairs on one thread. Summarise works on sorted copies and leaves
 * the samples in frame order, which the warm-up cut depends on.
 */
using System.Diagnostics;

namespace Gyrex.Content.Autoplay;

/// <summary>
/// Per-frame wall time and bytes allocated on the main thread, kept in preallocated arrays so that
/// measuring adds nothing to what it measures. Frames before <see cref="WarmupFrames"/> are left out
/// of the steady-state figures (first scene build, JIT, first run).
/// </summary>
public sealed class FrameStats
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private long _frameStartTicks;
    private long _frameStartBytes;
    private int _count;

    public FrameStats(int capacity, int warmupFrames)
    {
        _ticks = new long[Math.Max(1, capacity)];
        _bytes = new long[Math.Max(1, capacity)];
        WarmupFrames = warmupFrames;
    }

    public int WarmupFrames { get; }

    public int Count => _count;

    public void BeginFrame()
    {
        // The byte counter is read before the clock here and after it in EndFrame, so the cost of
        // reading the counter stays out of the measured time.
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStartTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var ticks = Stopwatch.GetTimestamp() - _frameStartTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        // Once the arrays are full, later frames are dropped: the figures describe the first
        // frames up to capacity, and Count stops there.
        if (_count < _ticks.Length)
        {
            _ticks[_count] = ticks;
            _bytes[_count] = bytes;
            _count++;
        }
    }

    public FrameSummary Summarise()
    {
        var all = Microseconds(0);
        // Capping at _count keeps a short session valid: with 60 warm-up frames and 40 recorded,
        // the steady set is empty and its figures come out as 0.
        var steady = Microseconds(Math.Min(WarmupFrames, _count));
        var steadyBytes = new ReadOnlySpan<long>(_bytes, 0, _count)[Math.Min(WarmupFrames, _count)..].ToArray();
        Array.Sort(steadyBytes);
        // Time medians use Percentile, which takes the lower middle of an even count; the byte
        // median takes the upper, so four samples give index 1 and index 2.
        return new FrameSummary(
            MedianMicroseconds: Percentile(all, 0.5),
            P99Microseconds: Percentile(all, 0.99),
            MaxMicroseconds: all.Length == 0 ? 0 : all[^1],
            SteadyMedianMicroseconds: Percentile(steady, 0.5),
            SteadyBytesPerFrameMean: steadyBytes.Length == 0 ? 0 : steadyBytes.Sum() / (double)steadyBytes.Length,
            SteadyBytesPerFrameMedian: steadyBytes.Length == 0 ? 0 : steadyBytes[steadyBytes.Length / 2],
            SteadyFramesWithAllocation: steadyBytes.Count(b => b > 0),
            SteadyFrames: steadyBytes.Length);
    }

    private double[] Microseconds(int from)
    {
        var result = new double[_count - from];
        for (var i = from; i < _count; i++)
        {
            result[i - from] = _ticks[i] * 1_000_000.0 / Stopwatch.Frequency;
        }
        Array.Sort(result);
        return result;
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        // Nearest rank, without interpolation: for 150 samples p99 gives ceil(148.5) - 1 = 148,
        // the second largest.
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

public readonly record struct FrameSummary(
    double MedianMicroseconds,
    double P99Microseconds,
    double MaxMicroseconds,
    double SteadyMedianMicroseconds,
    double SteadyBytesPerFrameMean,
    long SteadyBytesPerFrameMedian,
    int SteadyFramesWithAllocation,
    int SteadyFrames);
