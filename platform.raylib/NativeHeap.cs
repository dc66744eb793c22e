using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// The C library's heap, where the renderer keeps its textures and compiled programs and the
/// workers keep their buffers. glibc's allocator hands memory back to the system only from the top
/// of a heap, so pages freed below it (the start's buffers, a worker's finished batch, a program
/// the renderer dropped) would stay the process's for good; a window at rest hands them back now
/// and then, right after a shown frame, where the call's milliseconds fit before the next is due.
/// </summary>
internal sealed unsafe class NativeHeap
{
    private static readonly TimeSpan s_restInterval = TimeSpan.FromSeconds(30);
    // A session that never rests (the bot's, a player's long run of runs) hands them back too,
    // less often: the frame it follows has the rest of its time slot to spare for it.
    private static readonly TimeSpan s_busyInterval = TimeSpan.FromMinutes(1);
    private static readonly delegate* unmanaged<nuint, int> s_trim = FindTrim();

    private TimeSpan _last;

    /// <summary>Hands every wholly free page of every heap back to the system; false where the C library has no such call.</summary>
    public static bool GiveBackFreePages()
    {
        if (s_trim is null)
        {
            return false;
        }
        s_trim(0);
        return true;
    }

    /// <summary>After a shown frame: gives the free pages back at most every half minute at rest, every minute otherwise; the time it took, or null.</summary>
    public double? AfterShownFrame(bool isAtRest, TimeSpan sinceStart)
    {
        if (sinceStart - _last < (isAtRest ? s_restInterval : s_busyInterval))
        {
            return null;
        }
        _last = sinceStart;
        var started = Stopwatch.GetTimestamp();
        return GiveBackFreePages() ? Stopwatch.GetElapsedTime(started).TotalMilliseconds : null;
    }

    // glibc's; other C libraries (musl, the system ones of Windows and macOS) give pages back themselves or not at all.
    private static delegate* unmanaged<nuint, int> FindTrim() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
}
