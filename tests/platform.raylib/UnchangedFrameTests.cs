using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class UnchangedFrameTests
{
    /// <summary>Moves its object one unit right in each of its updates numbered 10 to 14, and holds still otherwise.</summary>
    private sealed class Mover : Component
    {
        private int _updates;

        protected override void Update()
        {
            _updates++;
            if (_updates is >= 10 and < 15)
            {
                Transform.LocalPosition += new Vector3(0.25f, 0f, 0f);
            }
        }
    }

    [WindowFact]
    public void Only_frames_that_change_the_picture_are_drawn_and_a_screenshot_of_a_still_frame_shows_it()
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine();
        var cam = engine.Scene.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.05f, 0.05f, 0.1f);
        var ball = engine.Scene.CreateObject("ball");
        ball.AddComponent<SpriteRenderer>(r => r.Sprite = ProceduralArt.Disc("disc", 96, Color.White).ToSprite(96f));
        ball.AddComponent<Mover>();
        var drawn = new List<long>();
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-still-{Environment.ProcessId}.png");

        RaylibWindow.Run(engine, new RaylibWindowOptions
        {
            Frames = 26,
            IsMuted = true,
            Screenshots = [(24, path)],
            AfterFrame = (frame, isDrawn) =>
            {
                if (isDrawn)
                {
                    drawn.Add(frame);
                }
            },
        });

        var shot = PngFiles.Read(path);
        File.Delete(path);
        Assert.Contains(1L, drawn);
        Assert.All(Enumerable.Range(10, 5), f => Assert.Contains((long)f, drawn));
        Assert.Contains(24L, drawn);
        // Still frames are left out; one may be drawn again to refresh a window that was kept waiting.
        var still = drawn.Count(f => f is > 1 and < 10 or > 14 and not 24);
        Assert.True(still <= 2, $"still frames drawn: {string.Join(", ", drawn)}");
        // The disc (96 px across) ended 1.25 units (120 px) right of the centre; the picture of a frame not drawn shows it there.
        var lit = shot.Rgba[((shot.Height / 2 * shot.Width) + (shot.Width / 2) + 120) * 4];
        var dark = shot.Rgba[((shot.Height / 2 * shot.Width) + (shot.Width / 2)) * 4];
        Assert.True(lit > 200 && dark < 60, $"where the disc ended {lit}, where it started {dark}");
    }
}
