using System.Diagnostics;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Keeps a long session's memory where its start left it. What a run allocates and keeps for
/// its length (the replay it records, among others) outlives the young generation's collections and
/// lands in the old one, which its own budget lets fill for many minutes, every page of it
/// resident; and pages freed on the C library's heap stay the process's (see <see cref="NativeHeap"/>).
/// After a shown frame, then: at rest, at most every half minute and only when something was
/// allocated since, one compacting collection (a few milliseconds, inside the gap before the
/// next frame is due at the rest rate), and otherwise at most every minute a collection in the
/// background, started by a worker, that the frames do not wait for; each followed by the native
/// heap's free pages.
/// </summary>
internal sealed class MemoryUpkeep
{
    private static readonly TimeSpan RestInterval = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan BusyInterval = TimeSpan.FromMinutes(1);

    // Less than this allocated since the last upkeep leaves a heap at rest as it is.
    private const long FewBytes = 256 * 1024;

    private TimeSpan _last;
    private long _allocated = GC.GetTotalAllocatedBytes();

    /// <summary>What was done after the frame just shown, in words, and how long it took the frame's thread; null when nothing was due.</summary>
    public (string Done, double Milliseconds)? AfterShownFrame(bool isAtRest, TimeSpan sinceStart)
    {
        if (sinceStart - _last < (isAtRest ? RestInterval : BusyInterval))
        {
            return null;
        }
        _last = sinceStart;
        var allocated = GC.GetTotalAllocatedBytes();
        var isWorthIt = allocated - _allocated >= FewBytes;
        _allocated = allocated;
        var started = Stopwatch.GetTimestamp();
        if (!isAtRest)
        {
            // Starting the collection and walking the native heaps took the frame's thread up to
            // 5 ms under load; a worker does both, and the frames wait only for the collector's
            // own short pauses.
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
                NativeHeap.GiveBackFreePages();
            }, null);
            return ("a collection started in the background", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        var done = "nothing to collect";
        if (isWorthIt)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            done = "the heap compacted";
        }
        NativeHeap.GiveBackFreePages();
        return (done, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
}
