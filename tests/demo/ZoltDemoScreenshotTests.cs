using Gyrex.Platform;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;
using Xunit.Abstractions;

namespace Gyrex.Demo.Tests;

public sealed class ZoltDemoScreenshotTests(ITestOutputHelper output)
{
    // Frames of the tour at a fixed 1/60 s: taps 40-110, hold 110-165, "Next" at 188 (home slides
    // out until 215, the second screen slides in until 242), back at 287, first popup at 374,
    // second popup at 431, the dimming layer tapped at 530 and 593.
    private static readonly int[] s_frames = [30, 46, 140, 229, 235, 260, 470, 566, 640];

    [WindowFact]
    public void The_tour_slides_screens_stacks_popups_over_the_dim_layer_and_shows_touches()
    {
        var folder = TempFolder.Create("zolt-demo");
        string Shot(int frame) => Path.Combine(folder, $"frame-{frame}.png");
        using (XvfbDisplay.Start())
        {
            var engine = new Engine(new EngineOptions { Seed = 3 });
            engine.Device.CultureOverride = System.Globalization.CultureInfo.GetCultureInfo("en-US");
            ZoltDemo.Install(engine, isTouring: true);
            var code = RaylibWindow.Run(engine, new RaylibWindowOptions
            {
                Width = 540,
                Height = 960,
                TargetFps = 0,
                FixedFrameTime = 1.0 / 60,
                Frames = s_frames[^1],
                IsMuted = true,
                Screenshots = [.. s_frames.Select(f => ((long)f, Shot(f)))],
            });
            Assert.Equal(0, code);
        }
        output.WriteLine($"Zolt demonstration screenshots: {folder}");
        var shots = s_frames.ToDictionary(f => f, f => PngFiles.Read(Shot(f)));

        // Two spots inside the screens' panel and outside the ring (540×960: half a pixel per canvas unit).
        (int X, int Y) left = (60, 205);
        var home = At(shots[30], left);
        var second = At(shots[260], left);
        Assert.True(second.R > home.R + 15, $"second screen {second} in the place of the home screen {home}");

        // Sliding in from the right: the panel's left edge moves left frame after frame.
        var bare = At(shots[229], left).R + 6;
        var (early, late, rest) = (LeftEdge(shots[229], bare), LeftEdge(shots[235], bare), LeftEdge(shots[260], bare));
        Assert.True(early < 500 && early > late + 60 && late > rest + 60 && Math.Abs(rest - 40) <= 2, $"left edge at frames 229, 235, 260: {early}, {late}, {rest}");

        // Two popups: the layer dims everything beneath the top one to half.
        Assert.Equal(Half(home), At(shots[470], left), Near);
        var topPopup = At(shots[470], (300, 620));
        var lowerPopup = At(shots[470], (100, 320));
        Assert.Equal(Half(topPopup), lowerPopup, Near);

        // A tap on the layer closed the top: the lower popup is now above the layer, undimmed.
        Assert.Equal(topPopup, At(shots[566], (100, 320)), Near);
        Assert.Equal(Half(home), At(shots[566], left), Near);
        // The second tap closed the last one; the layer has faded out.
        Assert.Equal(home, At(shots[640], left), Near);

        // Touch effects below the ring: a blue burst where the first tap landed, the orange trail of the hold.
        Assert.True(Count(shots[46], 60, 720, 160, 820, IsTapBlue) > Count(shots[30], 60, 720, 160, 820, IsTapBlue) + 20);
        Assert.True(Count(shots[140], 0, 740, 540, 860, IsHoldOrange) > Count(shots[30], 0, 740, 540, 860, IsHoldOrange) + 20);
        TempFolder.Delete(folder);
    }

    private static readonly IEqualityComparer<(int R, int G, int B)> Near = EqualityComparer<(int R, int G, int B)>.Create(
        (a, b) => Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10,
        _ => 0);

    private static (int R, int G, int B) Half((int R, int G, int B) c) => (c.R / 2, c.G / 2, c.B / 2);

    private static (int R, int G, int B) At(PixelImage image, (int X, int Y) from)
    {
        var i = ((from.Y * image.Width) + from.X) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    /// <summary>The first column of the panels' row redder than the bare background.</summary>
    private static int LeftEdge(PixelImage image, int red)
    {
        for (var x = 0; x < image.Width; x++)
        {
            if (At(image, (x, 205)).R >= red)
            {
                return x;
            }
        }
        return image.Width;
    }

    private static bool IsTapBlue((int R, int G, int B) c) => c.B > 170 && c.G > 110 && c.R < 160;

    private static bool IsHoldOrange((int R, int G, int B) c) => c.R > 170 && c.G > 80 && c.B < 120;

    private static int Count(PixelImage image, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> isMatch)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += isMatch(At(image, (x, y))) ? 1 : 0;
            }
        }
        return n;
    }
}
