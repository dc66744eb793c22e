/*
 * Checks how a camera maps world units to screen pixels and which camera an engine treats as its
 * main one. Every test builds its own Engine, so no scene state carries over. The mapping test
 * takes points through WorldToScreen, ScreenToWorld and WorldToScreenMatrix and expects them to
 * agree; the others change a tag, a flag or a size and read the result at once, without running a
 * frame.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;

namespace Gyrex.Platform.Tests.Render;

public sealed class CameraTests
{
    [Theory]
    [InlineData(540, 960, 5f, 0f, 0f)]
    [InlineData(1080, 1920, 5f, 2.8125f, 5f)]
    [InlineData(800, 600, 3.5f, -4f, 12.25f)]
    public void World_to_screen_and_back_is_the_identity(int width, int height, float size, float camX, float camY)
    {
        var engine = new Engine();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var camera = engine.Scene.CreateObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.LocalPosition = new Vector3(camX, camY, -10f);

        // The camera's centre is the screen's centre; the top of the view is the top row.
        Assert.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(new Vector3(camX, camY, 0f)));
        // The size is half the view's height: on a 960-pixel screen at size 5 a unit is 96 pixels,
        // so camY + 5 lands at 480 + 480 = 960.
        Assert.Equal(height, camera.WorldToScreen(new Vector3(camX, camY + size, 0f)).Y, 3);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.25f, -3f, 0), new Vector3(-7f, 9.5f, 0) })
        {
            var back = camera.ScreenToWorld(camera.WorldToScreen(p));
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
            var viaMatrix = Vector2.Transform(new Vector2(p.X, p.Y), camera.WorldToScreenMatrix);
            Assert.Equal(camera.WorldToScreen(p).X, viaMatrix.X, 3);
            Assert.Equal(camera.WorldToScreen(p).Y, viaMatrix.Y, 3);
        }
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var engine = new Engine();
        var plain = engine.Scene.CreateObject("ui cam").AddComponent<Camera>();
        Assert.Same(plain, Camera.MainOf(engine));
        var tagged = engine.Scene.CreateObject("main cam");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.MainOf(engine));
        tagged.SetActive(false);
        Assert.Same(plain, Camera.MainOf(engine));
        // Disabling the component has the same effect as deactivating its object, and with both
        // cameras out the answer is null.
        plain.Enabled = false;
        Assert.Null(Camera.MainOf(engine));
    }

    [Fact]
    public void A_non_positive_size_is_refused()
    {
        var camera = new Engine().Scene.CreateObject("cam").AddComponent<Camera>();
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0f);
        // The refused assignment leaves the default of 5 in place.
        Assert.Equal(5f, camera.OrthographicSize);
    }
}
