using System.Diagnostics;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Keeps a long session's memory where its start left it. What a run allocates and keeps for
/// its length (pickups, particles, the replay) outlives the young generation's collections and
/// lands in the old one, which its own budget lets fill for many minutes, every page of it
/// resident; and pages the C library's heap gets back stay the process's (see <see cref="NativeHeap"/>).
/// After a shown frame, then: at rest, at most every half minute and only when something was
/// allocated since, one compacting collection (a few milliseconds, inside the gap before the
/// next frame is due at the rest rate), and otherwise at most every minute a collection in the
/// background that the frames do not wait for; each followed by the native heap's free pages.
/// </summary>
internal sealed class MemoryUpkeep
{
    internal static readonly TimeSpan RestInterval = TimeSpan.FromSeconds(30);
    internal static readonly TimeSpan BusyInterval = TimeSpan.FromMinutes(1);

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
        var done = "nothing to collect";
        if (isAtRest && isWorthIt)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            done = "the heap compacted";
        }
        else if (!isAtRest)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            done = "a collection started in the background";
        }
        NativeHeap.GiveBackFreePages();
        return (done, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
}
