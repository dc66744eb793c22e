using System.Diagnostics;

namespace Gyrex.Tests.Support;

/// <summary>
/// Mouse events sent to the X display the test runs (xdotool, through the XTest extension). Each
/// call returns once the server has the events, so a press and a release sent in one call reach
/// the window in the same event poll.
/// </summary>
public static class SyntheticPointer
{
    private const string ToolPath = "/usr/bin/xdotool";

    public static bool IsAvailable(out string reason)
    {
        if (!XvfbDisplay.IsAvailable(out reason))
        {
            return false;
        }
        var isAvailable = File.Exists(ToolPath);
        reason = isAvailable ? "" : "xdotool is not installed (run scripts/ensure-deps.sh as root to install it)";
        return isAvailable;
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/> (e.g. "mousemove", "640", "512", "click", "1").</summary>
    public static void Send(params string[] arguments)
    {
        var info = new ProcessStartInfo(ToolPath, arguments) { UseShellExecute = false, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {error}");
        }
    }
}

/// <summary>A window test that sends synthetic mouse events; skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class PointerWindowFactAttribute : Xunit.FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (!SyntheticPointer.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
