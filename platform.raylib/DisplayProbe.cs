using System.Net.Sockets;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Finds out before the window library does whether a display can be opened: the library ends
/// the process without a word when the display named in the environment is not there. The
/// library draws through X11, so a Wayland session needs its X11 bridge (DISPLAY) as well.
/// </summary>
internal static class DisplayProbe
{
    private static string? s_openedDisplay;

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
            // Asked once per display and process: a process that opens window after window (the
            // tests) crashed in the window library's set-up now and then when each one was probed.
            if (x11 == s_openedDisplay)
            {
                return null;
            }
            if (!CanOpenX11(x11, out var reason))
            {
                return $"the display '{x11}' could not be opened ({reason})";
            }
            s_openedDisplay = x11;
            return null;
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

    // A connection to the server's socket, not through Xlib: an Xlib connection of our own,
    // opened and closed before the window library's, made about one window in three crash in
    // its set-up. The server is asked nothing, so one that refuses this client (no
    // authorisation) is still found only by the window library.
    private static bool CanOpenX11(string name, out string reason)
    {
        reason = "";
        var colon = name.LastIndexOf(':');
        var number = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit) || number.Length > 5)
        {
            reason = "not a display name of the form [host]:number";
            return false;
        }
        var host = name[..colon];
        try
        {
            if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
            {
                var path = host.StartsWith('/') ? name : "/tmp/.X11-unix/X" + number;
                // Linux servers listen on an abstract socket of the same name as well.
                return TryConnect(new UnixDomainSocketEndPoint(path), out reason)
                    || (OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + path), out reason));
            }
            using var tcp = new TcpClient();
            if (!tcp.ConnectAsync(host, 6000 + int.Parse(number, System.Globalization.CultureInfo.InvariantCulture)).Wait(TimeSpan.FromSeconds(3)))
            {
                reason = "no X server answers there";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or OverflowException)
        {
            reason = "no X server answers there";
            return false;
        }
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endPoint, out string reason)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            reason = "";
            return true;
        }
        catch (SocketException)
        {
            reason = "no X server answers there";
            return false;
        }
    }
}
