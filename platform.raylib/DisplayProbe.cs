using Gyrex.Platform.Log;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Finds out before the window library does whether a display can be opened: the library ends
/// the process without a word when the display named in the environment is not there. The
/// library draws through X11, so a Wayland session needs its X11 bridge (DISPLAY) as well.
/// </summary>
internal static class DisplayProbe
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
            // Whether the server answers is asked by the window's own held connection, not here:
            // a probe that connects and leaves can make a server that starts over when its last
            // client goes do so just as the window library connects.
            return IsDisplayName(x11) ? null : $"the display '{SingleLine.Of(x11)}' could not be opened (not a display name of the form [host]:number)";
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var shown = SingleLine.Of(wayland);
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!Path.IsPathRooted(wayland) && string.IsNullOrEmpty(runtime))
            {
                return $"the Wayland display '{shown}' could not be opened (XDG_RUNTIME_DIR is not set, and the display's socket lives in that folder)";
            }
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime!, wayland);
            return File.Exists(socket)
                ? $"the Wayland display '{shown}' has no X11 bridge (DISPLAY is not set; the game draws through X11)"
                : $"the Wayland display '{shown}' could not be opened (no socket at {SingleLine.Of(socket)})";
        }
        return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    private static bool IsDisplayName(string name)
    {
        var colon = name.LastIndexOf(':');
        var number = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        return number.Length is > 0 and <= 5 && number.All(char.IsAsciiDigit);
    }
}
