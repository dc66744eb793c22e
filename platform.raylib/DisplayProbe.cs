using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Finds out before the window library does whether a display can be opened: the library ends
/// the process without a word when the display named in the environment is not there. The
/// library draws through X11, so a Wayland session needs its X11 bridge (DISPLAY) as well.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise one line that says why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11))
        {
            return CanOpenX11(x11, out var reason) ? null : $"the display '{x11}' could not be opened ({reason})";
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user", wayland);
            return File.Exists(socket)
                ? $"the Wayland display '{wayland}' has no X11 bridge (DISPLAY is not set; the game draws through X11)"
                : $"the Wayland display '{wayland}' could not be opened (no socket at {socket})";
        }
        return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    private static bool CanOpenX11(string name, out string reason)
    {
        reason = "";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                reason = "no X server answers there";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library libX11 is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
