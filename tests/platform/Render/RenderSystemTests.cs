/*
 * Drives the render system through Engine.Frame and checks draw order, camera masks, sprite
 * matrices, visibility events and error isolation. World supplies an engine with a tagged main
 * camera, Sprite adds named renderers, and a RecordingSurface set on the RenderSystem lists the
 * resulting calls in order. The surface must be set before the frame whose drawing is examined;
 * the visibility test leaves it out on purpose. Small nested overlays, a probe component and a
 * throwing renderer stand in for game code.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tests.Render;

public sealed class RenderSystemTests
{
    /// <summary>
    /// Shared by the tests because only its size matters: 100 pixels make one world unit.
    /// </summary>
    private static readonly PixelImage s_image = new("px", 100, 100);

    private static (Engine Engine, Camera Camera) World()
    {
        var engine = new Engine();
        var cam = engine.Scene.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        return (engine, cam.AddComponent<Camera>());
    }

    /// <summary>
    /// The name goes to both the object and its sprite, so it can be found in
    /// RecordingSurface.SpriteNames and in log messages alike.
    /// </summary>
    private static SpriteRenderer Sprite(Engine engine, string name, int order, Vector3 position = default)
    {
        var obj = engine.Scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(name, s_image);
            r.SortingOrder = order;
        });
    }

    private sealed class Overlay(int order, List<string> log, string name) : IOverlayDrawer
    {
        public int Order => order;

        /// <summary>
        /// Logs only its name and draws nothing, which shows the order among overlays but not their
        /// place relative to sprites; RecordingOverlay covers that.
        /// </summary>
        public void Draw(IDrawSurface surface) => log.Add(name);
    }

    [Fact]
    public void World_draws_by_sorting_order_then_enabling_order_and_overlays_come_last_by_order()
    {
        var (engine, _) = World();
        var surface = new RecordingSurface();
        var system = engine.Service<RenderSystem>();
        system.Surface = surface;
        // The sprites are created out of sorting order, and a1 before a2 at the same order, so the
        // expected list proves both the sort and its tie-break.
        Sprite(engine, "b", 2);
        Sprite(engine, "a1", 1);
        Sprite(engine, "c", -5);
        Sprite(engine, "a2", 1);
        var overlays = new List<string>();
        // Added in reverse, so insertion order alone would give the wrong result.
        system.AddOverlay(new Overlay(10, overlays, "top"));
        system.AddOverlay(new Overlay(0, overlays, "bottom"));

        engine.Frame(1 / 60.0);

        Assert.Equal(["c", "a1", "a2", "b"], surface.SpriteNames);
        // The main camera's background fill must come first, or it would cover the sprites.
        Assert.Equal("quad", surface.Calls[0].Kind);
        Assert.Equal(["bottom", "top"], overlays);
    }

    [Fact]
    public void A_camera_that_draws_over_the_ui_draws_its_layer_after_the_overlays()
    {
        var (engine, main) = World();
        var surface = new RecordingSurface();
        var system = engine.Service<RenderSystem>();
        system.Surface = surface;
        const int touchLayer = 5;
        // Clears bit 5 and keeps the other layers, so the main camera skips what the second one
        // draws and no picture appears twice.
        main.CullingMask = ~(1 << touchLayer);
        var over = engine.Scene.CreateObject("over").AddComponent<Camera>();
        // A second background fill would paint over the field and the overlays already drawn.
        over.ClearsBackground = false;
        over.DrawsOverUi = true;
        over.CullingMask = 1 << touchLayer;
        Sprite(engine, "field", 0);
        // Same sorting order as "field", so only the layer and its camera can place this one after
        // the overlay.
        Sprite(engine, "tap", 0).RenderLayer = touchLayer;
        var order = new List<string>();
        system.AddOverlay(new RecordingOverlay(order, surface));

        engine.Frame(1 / 60.0);

        // Each picture is drawn once, by the camera whose mask holds it, on its side of the screens.
        Assert.Equal(["field", "ui", "tap"], surface.Calls.Where(c => c.Kind is "sprite" or "text").Select(c => c.Name));
        Assert.Single(surface.Calls, c => c.Kind == "quad");
    }

    private sealed class RecordingOverlay(List<string> log, RecordingSurface surface) : IOverlayDrawer
    {
        public int Order => 0;

        public void Draw(IDrawSurface target)
        {
            log.Add("ui");
            // Drawing on the shared surface puts "ui" in the same call list as the sprites, where
            // its position between them can be checked.
            surface.DrawText("ui", Vector2.Zero, 10f, Color.White);
        }
    }

    [Fact]
    public void Sprite_matrix_places_the_pivot_at_the_object_and_mirrors_when_flipped()
    {
        var (engine, camera) = World();
        var surface = new RecordingSurface();
        engine.Service<RenderSystem>().Surface = surface;
        var r = Sprite(engine, "s", 0, new Vector3(1f, 2f, 0f));
        // A quarter turn tells the axes apart: a matrix that ignored the angle would put the 96 in
        // M11 and not in M12.
        r.Transform.LocalAngle = 90f;

        engine.Frame(1 / 60.0);
        var m = surface.Calls.Single(c => c.Kind == "sprite").Matrix;
        // 100 px at 100 px/unit is one unit; 96 screen px per unit at size 5 on 960 px.
        var centre = Vector2.Transform(new Vector2(0.5f, 0.5f), m);
        Assert.Equal(camera.WorldToScreen(new Vector3(1f, 2f, 0f)).X, centre.X, 3);
        Assert.Equal(camera.WorldToScreen(new Vector3(1f, 2f, 0f)).Y, centre.Y, 3);
        Assert.False(Affine.IsMirrored(m));
        // Turned a quarter: the picture's x axis points up the screen.
        Assert.Equal(0f, m.M11, 3);
        Assert.Equal(96f, m.M12, 3);

        r.FlipX = true;
        // Without this the call from the first frame would remain and Single would throw.
        surface.Calls.Clear();
        engine.Frame(1 / 60.0);
        Assert.True(Affine.IsMirrored(surface.Calls.Single(c => c.Kind == "sprite").Matrix));
    }

    private sealed class VisibilityProbe : Component
    {
        public int Count;

        /// <summary>
        /// Counts calls instead of setting a flag, so that a repeated notification shows up.
        /// </summary>
        protected internal override void OnBecameVisible() => Count++;
    }

    [Fact]
    public void First_visible_fires_once_headless_and_only_when_the_camera_sees_the_sprite()
    {
        // No surface is set, so visibility has to be worked out from bounds and camera even when
        // nothing can be drawn.
        var (engine, _) = World();
        var seen = Sprite(engine, "seen", 0);
        var seenProbe = seen.GameObject.AddComponent<VisibilityProbe>();
        var far = Sprite(engine, "far", 0, new Vector3(50f, 0f, 0f));
        var farProbe = far.GameObject.AddComponent<VisibilityProbe>();

        // Three frames show that the event marks the change to visible and is not repeated while
        // the sprite stays in view.
        for (var i = 0; i < 3; i++)
        {
            engine.Frame(1 / 60.0);
        }
        Assert.Equal(1, seenProbe.Count);
        Assert.Equal(0, farProbe.Count);
        Assert.True(seen.IsVisible);
        Assert.False(far.IsVisible);

        // Moving into view later must still raise the first event for this sprite.
        far.Transform.LocalPosition = Vector3.Zero;
        engine.Frame(1 / 60.0);
        Assert.Equal(1, farProbe.Count);
    }

    private sealed class Exploding : Renderer
    {
        public override bool TryGetWorldBounds(out (float MinX, float MinY, float MaxX, float MaxY) bounds)
        {
            // The bounds lie within the camera's view, so the renderer is not skipped as out of
            // sight and Draw is reached.
            bounds = (0, 0, 1, 1);
            return true;
        }

        protected internal override void Draw(IDrawSurface surface, in Matrix3x2 worldToScreen) =>
            throw new InvalidOperationException("broken recipe");
    }

    [Fact]
    public void A_renderer_that_throws_is_reported_once_and_the_rest_still_draw()
    {
        var (engine, _) = World();
        var lines = new List<string>();
        engine.Log.AddSink(new ListSink(lines));
        var surface = new RecordingSurface();
        engine.Service<RenderSystem>().Surface = surface;
        engine.Scene.CreateObject("bad").AddComponent<Exploding>();
        Sprite(engine, "good", 1);

        engine.Frame(1 / 60.0);
        // The second frame matters: the good sprite must be drawn both times while the failure is
        // logged only once.
        engine.Frame(1 / 60.0);

        Assert.Equal(2, surface.SpriteNames.Count(n => n == "good"));
        // The entry must name the object and carry the exception's message, so that the broken
        // renderer can be found from the log.
        Assert.Single(lines, l => l.Contains("'bad'") && l.Contains("broken recipe"));
    }

    [Fact]
    public void Disabled_and_destroyed_renderers_leave_the_frame()
    {
        var (engine, _) = World();
        var surface = new RecordingSurface();
        engine.Service<RenderSystem>().Surface = surface;
        var off = Sprite(engine, "off", 0);
        var gone = Sprite(engine, "gone", 0);
        Sprite(engine, "kept", 0);
        off.Enabled = false;
        engine.Scene.Destroy(gone.GameObject);
        engine.Frame(1 / 60.0);
        // Discards the first frame after the changes, so the assertions see only the settled
        // state.
        surface.Calls.Clear();
        engine.Frame(1 / 60.0);
        Assert.Equal(["kept"], surface.SpriteNames);
        // The disabled and the destroyed renderer must also leave the system's own list, not just
        // go undrawn.
        Assert.Equal(1, engine.Service<RenderSystem>().RendererCount);
    }
}
