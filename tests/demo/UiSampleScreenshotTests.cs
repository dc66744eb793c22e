/*
 * Renders the sample UI in a real window on a virtual display and compares three pixels of a saved
 * frame with expected colours. The display is needed only while the window runs; the checks work
 * from the PNG afterwards.
 */
using Gyrex.Platform;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;

namespace Gyrex.Demo.Tests;

public sealed class UiSampleScreenshotTests
{
    [WindowFact]
    public void The_sample_screen_draws_its_panel_and_controls_in_a_real_window()
    {
        var folder = TempFolder.Create("ui-sample");
        var path = Path.Combine(folder, "ui-sample.png");
        using (XvfbDisplay.Start())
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
            // The exit code is checked before the file, so a failed window run is reported as such
            // and not as a missing picture.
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
        // Four bytes per pixel, rows from the top: (40, 480) in a picture 540 wide starts at byte
        // (480 * 540 + 40) * 4 = 1036960.
        var i = (y * image.Width + x) * 4;
        var actual = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        var isNear = Math.Abs(actual.Item1 - expected.R) <= 12 && Math.Abs(actual.Item2 - expected.G) <= 12 && Math.Abs(actual.Item3 - expected.B) <= 12;
        Assert.True(isNear, $"pixel ({x}, {y}) from the top-left is {actual}, expected about {expected}");
    }
}
