using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class WindowTests
{
    private static readonly Color s_ringColor = new(0.3f, 0.9f, 1f);

    [WindowFact]
    public void A_screenshot_shows_the_ring_where_the_camera_puts_it()
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine();
        var cam = engine.Scene.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.1f);
        // A ring 6 units across, its centre one unit right of the view's centre.
        var ring = engine.Scene.CreateObject("ring");
        ring.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        ring.AddComponent<SpriteRenderer>(r => r.Sprite = ProceduralArt.Ring("ring", 600, 24, s_ringColor).ToSprite());
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-window-{Environment.ProcessId}.png");

        var code = RaylibWindow.Run(engine, new RaylibWindowOptions { Width = 540, Height = 960, Frames = 3, IsMuted = true, Screenshots = [(2, path)] });

        Assert.Equal(0, code);
        var shot = PngFiles.Read(path);
        File.Delete(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // 96 px per unit: centre at (270 + 96, 480); the ring's stroke sits 3 units out, less half its width.
        var centre = camera.WorldToScreen(new Vector3(1f, 0f, 0f));
        var strokeRadius = (3f - 0.12f - 0.01f) * 96f;
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            var p = Pixel(shot, centre + new Vector2(dx, dy) * strokeRadius);
            Assert.True(p.G > 0.7f && p.B > 0.8f, $"ring pixel at ({dx},{dy}) is {p}");
        }
        var inside = Pixel(shot, centre);
        Assert.True(inside.G < 0.2f && inside.B < 0.2f, $"centre is {inside}");
    }

    /// <summary>Engine screen point (bottom-left origin) to the picture's pixel (row 0 on top).</summary>
    private static Color Pixel(PixelImage image, Vector2 screen)
    {
        var x = (int)screen.X;
        var row = image.Height - 1 - (int)screen.Y;
        var i = (row * image.Width + x) * 4;
        return new Color(image.Rgba[i] / 255f, image.Rgba[i + 1] / 255f, image.Rgba[i + 2] / 255f, image.Rgba[i + 3] / 255f);
    }
}
