using System.Runtime.InteropServices;

namespace Gyrex.App;

/// <summary>
/// The Windows build is a window program, which gets no console of its own; started from a
/// terminal, it writes its lines (help, version, errors, the log) to that terminal instead.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails quietly when started from the desktop: there is no terminal to write to then.
            AttachConsole(ParentProcess);
        }
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
