using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// A connection of our own to the X server the window is about to open on. When raylib's window
/// library cannot reach the display, raylib still goes on to set up drawing, through functions
/// that were never loaded (or were unloaded with an earlier window), and the process dies. So the
/// display is opened here first; held open while raylib opens the window, it also keeps a server
/// that starts over when its last client leaves from doing so between the two connections.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint _display;

    private DisplayConnection(nint display) => _display = display;

    /// <summary>
    /// False when this is a desktop whose windows go through X (Linux, the BSDs) and the display
    /// named by the native DISPLAY variable, the one the window library reads, does not answer.
    /// </summary>
    public static bool TryOpen(out DisplayConnection? connection)
    {
        connection = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        try
        {
            var display = XOpenDisplay(0);
            connection = display == 0 ? null : new DisplayConnection(display);
        }
        catch (DllNotFoundException)
        {
            // The window library loads the same file; without it no window opens either.
        }
        return connection is not null;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
