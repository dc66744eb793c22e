using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>A player's log holds what a player can act on; the developer's lines wait for --log-level debug.</summary>
public sealed class LogLevelTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("log-level");

    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void The_lines_of_every_bounce_and_of_the_start_show_only_at_the_debug_level()
    {
        string[] args = ["--headless", "--autoplay", "--frames", "900", "--seed", "3", "--data-dir", _folder];
        var quiet = GameProcess.Run(args);
        var debug = GameProcess.Run([.. args, "--log-level", "debug"]);

        Assert.True(quiet.ExitCode == 0, quiet.ToString());
        Assert.True(debug.ExitCode == 0, debug.ToString());
        Assert.DoesNotContain(quiet.Lines, l => l.Contains("XXXXX", StringComparison.Ordinal) || l.StartsWith("debug:", StringComparison.Ordinal));
        Assert.DoesNotContain("LocalizedDataManager", quiet.Output);
        Assert.Contains("after 900 frames", quiet.Output);
        // The lines keep their texts; only their level changed.
        Assert.Contains("debug: XXXXX Wall", debug.Lines);
        Assert.Contains("debug: LocalizedDataManager enabled...", debug.Lines);
        Assert.True(quiet.Lines.Count() * 5 < debug.Lines.Count(), $"{quiet.Lines.Count()} lines against {debug.Lines.Count()} at debug");
    }

    [WindowFact]
    public void A_muted_game_says_nothing_of_an_audio_device()
    {
        using var display = XvfbDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["XDG_RUNTIME_DIR"] = null, ["PULSE_SERVER"] = null };

        var result = GameProcess.Run(["--frames", "20", "--mute", "--data-dir", _folder], env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("audio", result.Output, StringComparison.OrdinalIgnoreCase);
    }
}
