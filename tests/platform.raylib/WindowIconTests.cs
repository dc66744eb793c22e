using System.Diagnostics;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class WindowIconTests
{
    [WindowFact(NeedsXprop = true)]
    public void The_window_carries_every_icon_size_it_is_given_with_its_colours()
    {
        using var display = XvfbDisplay.Start();
        // Two sizes, each a different colour with one odd pixel, so that order, size and channel mix-ups all show.
        var small = Solid(2, 3, 255, 0, 0);
        small.Rgba.AsSpan(4, 4).Clear();
        var large = Solid(4, 4, 0, 128, 255);
        var property = "";
        var title = $"icon-test-{Environment.ProcessId}";

        var engine = new Engine();

        // The icons are painted after the first frame and set by a later one: asked for until they are there.
        var code = RaylibWindow.Run(engine, new RaylibWindowOptions
        {
            Title = title,
            Frames = 600,
            IsMuted = true,
            Icons = () => [small, large],
            AfterFrame = (frame, _) =>
            {
                if (frame % 10 == 0 && Xprop(display.Display, title) is var said && said.Contains('=', StringComparison.Ordinal))
                {
                    property = said;
                    engine.RequestQuit();
                }
            },
        });

        Assert.Equal(0, code);
        var values = property[(property.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
        // Each icon is its width, its height, then one 0xAARRGGBB value per pixel.
        uint red = 0xFFFF0000, clear = 0, blue = 0xFF0080FF;
        uint[] expected = [2, 3, red, clear, red, red, red, red, 4, 4, .. Enumerable.Repeat(blue, 16)];
        Assert.Equal(expected, values);
    }

    private static PixelImage Solid(int width, int height, byte r, byte g, byte b)
    {
        var image = new PixelImage("icon", width, height);
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]) = (r, g, b, 255);
        }
        return image;
    }

    private static string Xprop(string display, string title)
    {
        using var process = Process.Start(new ProcessStartInfo("xprop", ["-display", display, "-name", title, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
