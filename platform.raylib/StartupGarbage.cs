using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Building the game leaves tens of megabytes of garbage on a heap that a quiet screen then never
/// fills again, so the memory would stay the process's for good. Once the first screen is at
/// rest, one blocking, compacting collection that hands free memory back to the system is run,
/// right after a frame is shown: at rest the next picture is due a twentieth of a second later,
/// and the collection (a few milliseconds), with the native heap's free pages handed back after
/// it, fits in that gap without a frame shown late. A session that never rests (a run started at
/// once, the bot) has it after its first ten seconds of shown frames instead, where it may make
/// one frame late: without it, the large arrays of the start left their space unused on the heap
/// for as long as the game ran.
/// </summary>
internal sealed class StartupGarbage
{
    // Ten seconds of frames shown at the full rate.
    internal const int LatestShownFrame = 600;

    private bool _isCollected;
    private int _shown;

    public void AfterShownFrame(bool isAtRest, GameLog log)
    {
        _shown++;
        if (_isCollected || (!isAtRest && _shown < LatestShownFrame))
        {
            return;
        }
        _isCollected = true;
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var started = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        started = Stopwatch.GetTimestamp();
        var isTrimmed = NativeHeap.GiveBackFreePages();
        var trimTook = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (log.MinimumLevel <= LogLevel.Debug)
        {
            const double mb = 1024 * 1024;
            log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"Start-up garbage collected {(isAtRest ? "at rest" : "without a rest")} in {took:0.0} ms: {before / mb:0.0} MB committed before, {GC.GetGCMemoryInfo().TotalCommittedBytes / mb:0.0} MB after{(isTrimmed ? $"; the native heap's free pages given back in {trimTook:0.0} ms" : "")}."));
        }
    }
}
