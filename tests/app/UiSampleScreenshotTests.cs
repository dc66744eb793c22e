using System.Diagnostics;
using System.Runtime.InteropServices;
using Gyrex.App.Demo;
using Gyrex.Platform;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class UiSampleScreenshotTests
{
    internal const string XvfbPath = "/usr/bin/Xvfb";

    [UiWindowFact]
    public void The_sample_screen_draws_its_panel_and_controls_in_a_real_window()
    {
        var folder = TempFolder.Create("ui-sample");
        var path = Path.Combine(folder, "ui-sample.png");
        using (StartDisplay())
        {
            var engine = new Engine();
            UiSample.Build(engine);
            var code = RaylibWindow.Run(engine, new RaylibWindowOptions
            {
                Width = 540,
                Height = 960,
                Frames = 8,
                IsMuted = true,
                Screenshots = [(6, path)],
            });
            Assert.Equal(0, code);
        }
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = PngFiles.Read(path);
        Console.WriteLine($"UI sample screenshot: {path}");

        // The panel's colour in its middle-left margin, the accent of the button, and the dark
        // backdrop in a corner outside the panel (540×960: 0.5 pixels per canvas unit).
        AssertNear(image, 40, 480, (26, 31, 56));
        AssertNear(image, 100, 215, (92, 199, 255));
        AssertNear(image, 5, 5, (5, 8, 20));
    }

    private static void AssertNear(Gyrex.Platform.Render.PixelImage image, int x, int y, (int R, int G, int B) expected)
    {
        var i = (y * image.Width + x) * 4;
        var actual = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        var isNear = Math.Abs(actual.Item1 - expected.R) <= 12 && Math.Abs(actual.Item2 - expected.G) <= 12 && Math.Abs(actual.Item3 - expected.B) <= 12;
        Assert.True(isNear, $"pixel ({x}, {y}) from the top-left is {actual}, expected about {expected}");
    }

    /// <summary>A private X display for this test; the C runtime's environment is set too, as the window library reads it there.</summary>
    private static IDisposable StartDisplay()
    {
        var info = new ProcessStartInfo(XvfbPath, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var xvfb = Process.Start(info)!;
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":" + number?.Trim());
        return new Stop(() =>
        {
            SetDisplay(previous);
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        });
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        _ = value is null ? unsetenv("DISPLAY") : setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    private sealed class Stop(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}

/// <summary>Skipped, with the reason, where no virtual display can be started.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(UiSampleScreenshotTests.XvfbPath))
        {
            Skip = "Xvfb is not installed (scripts/ensure-deps.sh installs it as root); the sample screen needs a window";
        }
    }
}
