/*
 * Opens a real window wider than the game's column and reads its screenshot back, once with a
 * surround sprite and once without. Blue camera background and red surround make each sampled
 * pixel tell which of the two was drawn there.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;
using static Gyrex.Platform.Raylib.Tests.ScreenPixels;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class SurroundWindowTests
{
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_landscape_window_draws_the_surround_beside_the_column_and_its_screenshot_shows_all_of_it(bool hasSurround)
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine();
        var cam = engine.Scene.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(0f, 0f, 1f);
        if (hasSurround)
        {
            engine.Service<RenderSystem>().Surround = [new(ProceduralArt.Shape("side", 8, 8, new Color(1f, 0f, 0f), Sdf.Everywhere).ToSprite(), Color.White)];
        }
        // Process id and case in the name keep runs from overwriting each other's picture.
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-surround-{Environment.ProcessId}-{hasSurround}.png");

        var code = RaylibWindow.Run(engine, new RaylibWindowOptions { Width = 1280, Height = 720, Frames = 3, IsMuted = true, Screenshots = [(2, path)] });

        Assert.Equal(0, code);
        var shot = PngFiles.Read(path);
        File.Delete(path);
        // The column keeps the game's 9:16, 405 pixels of the 720 tall window.
        if (!hasSurround)
        {
            // With nothing beside the column, the picture is the column alone: 720 * 9 / 16 = 405
            // wide.
            Assert.Equal((405, 720), (shot.Width, shot.Height));
            return;
        }
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The centred column spans about 437 to 843, so 400 and 880 lie just outside it and 5 and
        // 1275 near the window's edges.
        foreach (var x in new[] { 5f, 400f, 880f, 1275f })
        {
            var side = Pixel(shot, new Vector2(x, 360f));
            Assert.True(side.R > 0.9f && side.B < 0.1f, $"side pixel at x={x} is {side}");
        }
        var column = Pixel(shot, new Vector2(640f, 360f));
        Assert.True(column.B > 0.9f && column.R < 0.1f, $"column pixel is {column}");
    }
}
