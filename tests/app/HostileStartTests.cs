using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>Machines that used to end the game with a stack trace or a bare signal: each start ends with a clear line and its exit code.</summary>
public sealed class HostileStartTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("hostile-start");

    public void Dispose() => TempFolder.Delete(_folder);

    public static TheoryData<string, string[], string[], int, string> Starts() => new()
    {
        { "a display that does not exist", ["DISPLAY=" + UnusedDisplay], ["--frames", "5"], 1, "could not be opened" },
        { "a display name that is garbage", ["DISPLAY=garbage"], ["--frames", "5"], 1, "could not be opened" },
        { "a Wayland socket that does not exist", ["DISPLAY=", "WAYLAND_DISPLAY=gyrex-no-such-socket"], ["--frames", "5"], 1, "could not be opened" },
        { "invariant globalization on a first start", ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=1"], ["--headless", "--frames", "300"], 0, "after 300 frames" },
        { "a display name holding an escape and a line break", ["DISPLAY=\u001b[31m:0\nerror: fake\r"], ["--frames", "5"], 1, "could not be opened" },
        { "a Wayland display with no runtime folder", ["DISPLAY=", "WAYLAND_DISPLAY=wayland-9", "XDG_RUNTIME_DIR"], ["--frames", "5"], 1, "XDG_RUNTIME_DIR is not set" },
        { "a Wayland display name holding a line break", ["DISPLAY=", "WAYLAND_DISPLAY=w\nerror: fake", "XDG_RUNTIME_DIR=/nonexistent"], ["--frames", "5"], 1, "could not be opened" },
        { "a message whose sender and data hold escapes", [], ["--send-message", "\u001b[31mEVIL\u001b[0m\nerror: fake\r\u202Egnp.exe", "--message-data", "k=\u001b]0;title\u0007"], 0, "posted" },
    };

    // Other programs on this machine may run X servers of their own; ":99" may well be one of them.
    private const string UnusedDisplay = ":unused";

    private static string FreeDisplay()
    {
        var listening = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        var n = 7301;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || listening.Contains($"/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal))
        {
            n++;
        }
        return $":{n}";
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_on_a_hostile_machine_ends_with_a_clear_line_and_its_exit_code(string machine, string[] environment, string[] args, int exitCode, string line)
    {
        // A name without "=" is taken out of the environment.
        var env = environment.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p.Length == 1 ? null : (string?)(p[1] == UnusedDisplay ? FreeDisplay() : p[1]));
        var result = GameProcess.Run([.. args, "--data-dir", _folder, "--mute"], env);

        result.AssertNoCrash();
        Assert.True(result.ExitCode == exitCode, $"{machine}: {result}");
        Assert.Contains(line, result.Output);
        // Whatever the environment or the command line held, the terminal gets no escape, no
        // carriage return and no bidirectional override, and no line of the game's is forged.
        Assert.DoesNotContain(result.Output, c => c is '\u001b' or '\r' or '\u0007' or '\u202E');
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("error: fake", StringComparison.Ordinal));
    }

    [TinyDiskFact]
    public void A_log_on_a_full_disk_goes_quiet_after_one_line_and_the_game_ends_normally()
    {
        using var disk = TinyDisk.Mount();
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "60", "--data-dir", disk.Folder]).ExitCode);
        disk.Fill();

        var result = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", disk.Folder]);

        result.AssertNoCrash();
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Lines, l => l.Contains("log file", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains("after 120 frames", result.Output);
    }

    [WindowFact]
    public void A_font_that_cannot_be_read_is_refused_with_one_warning_and_the_next_is_used()
    {
        var damagedCollection = Path.Combine(_folder, "damaged.ttc");
        // A collection whose one face starts far past the end of the file.
        File.WriteAllBytes(damagedCollection, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0x00]);
        var shortFile = Path.Combine(_folder, "short.ttf");
        File.WriteAllBytes(shortFile, [0, 1, 0, 0, 0]);
        using var display = XvfbDisplay.Start();

        foreach (var (main, fallback) in new[] { ("/dev/zero", damagedCollection), (shortFile, _folder) })
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["GYREX_FONT"] = main, ["GYREX_FALLBACK_FONT"] = fallback };
            var result = GameProcess.Run(["--frames", "30", "--mute", "--data-dir", _folder], env);

            result.AssertNoCrash();
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Single(result.Lines, l => l.StartsWith("warning: Font " + main + " cannot be used", StringComparison.Ordinal));
            Assert.Contains(result.Lines, l => l.StartsWith("warning: Font " + fallback + " cannot be used", StringComparison.Ordinal));
            // DejaVu Sans is installed wherever the window tests run: it is found next, not the built-in font.
            Assert.DoesNotContain("built-in bitmap font", result.Output);
        }
    }
}
