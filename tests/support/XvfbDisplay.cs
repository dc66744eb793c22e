using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gyrex.Tests.Support;

/// <summary>
/// A private virtual X display for window tests. The native environment is changed too, because
/// the windowing library reads DISPLAY through the C runtime, not through .NET.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private const string XvfbPath = "/usr/bin/Xvfb";

    private readonly Process _process;
    private readonly string? _previous;

    private XvfbDisplay(Process process, string display, string? previous)
    {
        _process = process;
        Display = display;
        _previous = previous;
    }

    public string Display { get; }

    public static bool IsAvailable(out string reason)
    {
        var isAvailable = OperatingSystem.IsLinux() && File.Exists(XvfbPath);
        reason = isAvailable ? "" : "Xvfb is not installed (run scripts/ensure-deps.sh as root to install it)";
        return isAvailable;
    }

    /// <summary>Starts a display; throws when Xvfb is there but does not come up.</summary>
    public static XvfbDisplay Start()
    {
        // Without -noreset the server starts over whenever its last client leaves, and refuses the
        // connections that come meanwhile: the next window of the same test would find no display.
        var info = new ProcessStartInfo(XvfbPath, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb started but reported no display number.");
        }
        var display = ":" + line.Trim();
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display);
        return new XvfbDisplay(process, display, previous);
    }

    /// <summary>Points DISPLAY, for .NET and for native code alike, at <paramref name="display"/> until disposed.</summary>
    public static IDisposable PointTo(string? display)
    {
        var restore = new Restore(Environment.GetEnvironmentVariable("DISPLAY"));
        SetDisplay(display);
        return restore;
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => SetDisplay(previous);
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
        {
            _ = unsetenv("DISPLAY");
        }
        else
        {
            _ = setenv("DISPLAY", value, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose()
    {
        SetDisplay(_previous);
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
