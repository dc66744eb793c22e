/*
 * Opens real Raylib windows on a virtual X display and judges them by the pixels of the
 * screenshots they save, by the hidden state the library reports and by exit codes. The drawing
 * tests build an engine with a main camera, let the window run a fixed few frames and read one
 * frame back from a PNG in the temp folder. The last test points the process at displays that
 * cannot be reached and reads what is written to standard error. The display is declared before
 * any window, so it is disposed after them.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;

using Gyrex.Tests.Support;
using static Gyrex.Platform.Raylib.Tests.ScreenPixels;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class WindowTests
{
    /// <summary>
    /// Strong in green and blue and weak in red, so the pixel checks can tell it from the dark
    /// backgrounds by G and B alone.
    /// </summary>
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
        // The picture is 600 pixels wide and the ring 6 units, so a unit is 100 picture pixels and
        // the 24 pixel stroke is 0.24 units thick.
        ring.AddComponent<SpriteRenderer>(r => r.Sprite = ProceduralArt.Ring("ring", 600, 24, s_ringColor).ToSprite());
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-window-{Environment.ProcessId}.png");

        // The frame number in Screenshots must lie within Frames, or no file would be there to
        // read. It counts from 1, as the test with frame 3 of 3 shows.
        var code = RaylibWindow.Run(engine, new RaylibWindowOptions { Width = 540, Height = 960, Frames = 3, IsMuted = true, Screenshots = [(2, path)] });

        Assert.Equal(0, code);
        var shot = PngFiles.Read(path);
        File.Delete(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // 96 px per unit: centre at (270 + 96, 480); the ring's stroke sits 3 units out, less half its width.
        var centre = camera.WorldToScreen(new Vector3(1f, 0f, 0f));
        // 3 is the outer radius, 0.12 half the stroke and 0.01 one more picture pixel inwards:
        // 2.87 units, or 275.52 screen pixels from the centre.
        var strokeRadius = (3f - 0.12f - 0.01f) * 96f;
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            var p = Pixel(shot, centre + new Vector2(dx, dy) * strokeRadius);
            // The stroke has G 0.9 and B 1 while the background has 0.05 and 0.1, so these limits
            // leave room for blending but not for a missed ring.
            Assert.True(p.G > 0.7f && p.B > 0.8f, $"ring pixel at ({dx},{dy}) is {p}");
        }
        // The ring's middle is transparent. The background must show through here, which a filled
        // disc or a wrongly blended picture would fail.
        var inside = Pixel(shot, centre);
        Assert.True(inside.G < 0.2f && inside.B < 0.2f, $"centre is {inside}");
    }

    [WindowFact]
    public void A_window_opened_hidden_shows_when_run_and_one_never_run_closes_unseen()
    {
        using var display = XvfbDisplay.Start();
        // This window is disposed without a Run. The check after the block needs that disposal to
        // have closed it, so the block cannot be merged with the window opened further down.
        using (RaylibWindow.Open(new GameLog(), new RaylibWindowOptions { IsMuted = true }))
        {
            Assert.True(Raylib_cs.Raylib.IsWindowHidden());
        }
        Assert.False(Raylib_cs.Raylib.IsWindowReady());

        var engine = new Engine();
        var cam = engine.Scene.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        // The scene holds nothing but this camera, so the whole picture is its background colour
        // and the centre pixel stands for all of it.
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.9f, 0.2f, 0.1f);
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-window-shown-{Environment.ProcessId}.png");
        // Counts the frames after which the window was still hidden. Zero means it was already
        // showing by the end of the first frame.
        var hiddenFrames = 0;
        using var window = RaylibWindow.Open(engine.Log, new RaylibWindowOptions
        {
            Frames = 2,
            IsMuted = true,
            Screenshots = [(1, path)],
            AfterFrame = (_, _) => hiddenFrames += Raylib_cs.Raylib.IsWindowHidden() ? 1 : 0,
        });

        Assert.Equal(0, window.Run(engine));
        Assert.Equal(0, hiddenFrames);
        var shot = PngFiles.Read(path);
        File.Delete(path);
        var p = Pixel(shot, new Vector2(shot.Width / 2f, shot.Height / 2f));
        Assert.True(p.R > 0.8f && p.G < 0.3f, $"centre is {p}");
        // Run uses the window up: a second call throws even though the using declaration has not
        // disposed it yet.
        Assert.Throws<ObjectDisposedException>(() => window.Run(engine));
    }

    [WindowFact]
    public void A_picture_drawn_by_an_earlier_window_is_drawn_again_by_the_next_one()
    {
        using var display = XvfbDisplay.Start();
        // One picture for both windows, as the game's art is built once per process.
        var ring = ProceduralArt.Ring("ring", 600, 24, s_ringColor).ToSprite();
        var stroke = (3f - 0.12f - 0.01f) * 96f;
        // Both windows live in one process, one after the other, and share the sprite but not the
        // engine. Anything remembered about the sprite's texture from the first window is out of
        // date in the second.
        for (var run = 0; run < 2; run++)
        {
            var engine = new Engine();
            var cam = engine.Scene.CreateObject("camera");
            cam.Tag = Camera.MainCameraTag;
            var camera = cam.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.05f, 0.05f, 0.1f);
            engine.Scene.CreateObject("ring").AddComponent<SpriteRenderer>(r => r.Sprite = ring);
            // Text first: a new window's font atlas takes the first texture names again.
            engine.Service<RenderSystem>().AddOverlay(new TextProbe());
            var path = Path.Combine(Path.GetTempPath(), $"gyrex-window-again-{Environment.ProcessId}-{run}.png");

            RaylibWindow.Run(engine, new RaylibWindowOptions { Frames = 3, IsMuted = true, Screenshots = [(3, path)] });

            var shot = PngFiles.Read(path);
            File.Delete(path);
            // With the ring at the world's origin, only the stroke's distance to the right has to
            // be added. The failure text counts windows from 1.
            var p = Pixel(shot, camera.WorldToScreen(Vector3.Zero) + new Vector2(stroke, 0f));
            Assert.True(p.G > 0.7f && p.B > 0.8f, $"window {run + 1}: ring pixel is {p}");
        }
    }

    /// <summary>
    /// Makes each window draw text in two scripts, one Latin letter and one Japanese, so glyphs are
    /// loaded next to the ring's texture.
    /// </summary>
    private sealed class TextProbe : IOverlayDrawer
    {
        public int Order => 0;

        public void Draw(IDrawSurface surface)
        {
            surface.DrawText("A", new Vector2(100f, 500f), 40f, Color.White);
            surface.DrawText("あ", new Vector2(300f, 500f), 40f, Color.White);
        }
    }

    [Theory]
    [InlineData(null, null, RaylibWindow.NoDisplayMessage)]
    // A server that is gone (or starting over): the window library would fail to reach it.
    [InlineData(":9731", null, "the display ':9731' could not be opened")]
    // This build's window library speaks only X.
    [InlineData(null, "wayland-0", "the Wayland display 'wayland-0'")]
    public void Without_a_display_to_reach_the_window_says_how_to_run_and_fails(string? display, string? wayland, string expected)
    {
        // X and Wayland variables do not decide whether a window opens on these systems, so the
        // test passes there without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }
        // The environment and the error stream belong to the whole process. Both are kept here and
        // put back in the finally block, even when an assertion fails.
        var previousWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            using var pointed = XvfbDisplay.PointTo(display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(captured);

            // Opening must not throw without a display. The failure is held back and comes out of
            // Run as exit code 1.
            using var window = RaylibWindow.Open(new GameLog(), new RaylibWindowOptions { Frames = 1, IsMuted = true });
            // Said only when the game runs it: a start that ends first (a damaged data file) says nothing of the window.
            Assert.Empty(captured.ToString());
            Assert.Equal(1, window.Run(new Engine()));
            var said = captured.ToString();
            Assert.StartsWith(expected, said);
            Assert.EndsWith(RaylibWindow.HeadlessHint + Environment.NewLine, said);
            // The message ends in a line break, which leaves an empty last piece when split. With
            // empty pieces dropped, a single piece proves that the message is one line.
            Assert.Single(said.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", previousWayland);
        }
    }
}
