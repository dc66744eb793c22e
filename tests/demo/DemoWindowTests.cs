/*
 * Draws the demonstration scene in a real window on a virtual display, saves one frame as a
 * picture and reads it back. Sample points on the ring's stroke must be bright, and points inside
 * and outside it dark.
 */
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;

namespace Gyrex.Demo.Tests;

public sealed class DemoWindowTests
{
    [WindowFact]
    public void The_demonstration_draws_its_ring_round_the_centre_of_the_window()
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine(new EngineOptions { Seed = 1 });
        engine.LoadScene(_ => DemoScene.Build(engine));
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-demo-{Environment.ProcessId}.png");

        // The picture is taken at frame 10 and the run ends by itself at 12.
        Assert.Equal(0, RaylibWindow.Run(engine, new RaylibWindowOptions { Frames = 12, IsMuted = true, Screenshots = [(10, path)] }));

        var shot = PngFiles.Read(path);
        File.Delete(path);
        // Size 5 on 960 rows: 96 pixels per unit; the stroke's middle lies 2.455 units out.
        var centre = new Vector2(270f, 480f);
        var radius = (DemoArt.RingRadius - DemoArt.RingStroke * 0.5f) * 96f;
        // Between the spikes, which stand at 30°, 90°, 150°…
        foreach (var degrees in new[] { 0f, 60f, 120f, 180f, 240f, 300f })
        {
            var a = degrees * MathF.PI / 180f;
            // At 0 degrees the offset is 2.455 * 96 = 235.7 pixels, so the sample lies at about
            // (506, 480).
            var p = Pixel(shot, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            Assert.True(p.G > 0.8f && p.B > 0.85f && p.R > 0.45f, $"ring at {degrees}° is {p}");
        }
        // Inside and outside the ring it is dark.
        foreach (var (x, y) in new[] { (270, 480), (270, 900), (10, 480) })
        {
            var p = Pixel(shot, new Vector2(x, y));
            Assert.True(p.G < 0.35f, $"({x}, {y}) is {p}");
        }
    }

    private static Color Pixel(PixelImage image, Vector2 screen)
    {
        var x = (int)MathF.Round(screen.X);
        // Screen points count from the bottom, picture rows from the top: in a picture 960 high, y
        // = 480 is row 479.
        var row = image.Height - 1 - (int)MathF.Round(screen.Y);
        var i = (row * image.Width + x) * 4;
        return new Color(image.Rgba[i] / 255f, image.Rgba[i + 1] / 255f, image.Rgba[i + 2] / 255f);
    }
}
