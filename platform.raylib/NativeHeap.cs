using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// The C library's heap, where the renderer keeps its textures and compiled programs and the
/// workers keep their buffers. glibc's allocator hands memory back to the system only from the top
/// of a heap, so pages freed below it (the start's buffers, a worker's finished batch, a program
/// the renderer dropped) would stay the process's for good unless it is asked to.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> s_trim = FindTrim();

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

    // glibc's; other C libraries (musl, the system ones of Windows and macOS) give pages back themselves or not at all.
    private static delegate* unmanaged<nuint, int> FindTrim() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
}
