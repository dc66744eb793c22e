using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    // Sorting orders of the world: sky at the back, spikes under the ring's band (so a lowered
    // spike hides beneath it), pickups and the ball on top. The drifting dust lies over the glow,
    // not under it, so the two still layers behind it come next to each other and the window can
    // keep them as one picture while the dust moves.
    internal const int SkyOrder = -100;
    internal const int GlowOrder = -80;
    internal const int DustOrder = -70;
    internal const int SpikeOrder = 5;
    internal const int RingOrder = 10;
    internal const int PickupOrder = 20;
    internal const int TrailOrder = 25;
    internal const int BallOrder = 30;
    internal const int EffectOrder = 40;
    internal const int TouchRenderLayer = 5;

    private static void BuildCamera(BuildContext c)
    {
        // The camera sits under the touch layer whose origin is the view's bottom-left corner,
        // so tap effects placed from normalised touch positions land under the finger.
        var half = c.T.Camera.OrthographicSize;
        var halfWidth = half * 9f / 16f;
        var layer = c.Create("TouchLayer");
        layer.Transform.LocalPosition = new Vector3(-halfWidth, -half, 0f);
        var cameraObject = c.Create("Main Camera", layer);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(halfWidth, half, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = half;
        camera.BackgroundColor = Palette.SkyBottom;
        camera.CullingMask = ~(1 << TouchRenderLayer);
        c.Refs.Camera = camera;
        c.Shake = cameraObject.AddComponent<CameraShake>();
        // Touch effects get a camera of their own that draws after the screens, so a tap on a
        // button or on the pause popup shows over it.
        var touchCamera = c.Create("Touch Camera", layer).AddComponent<Camera>();
        touchCamera.Transform.LocalPosition = cameraObject.Transform.LocalPosition;
        touchCamera.OrthographicSize = half;
        touchCamera.ClearsBackground = false;
        touchCamera.DrawsOverUi = true;
        touchCamera.CullingMask = 1 << TouchRenderLayer;
        BuildTouchEffects(c, layer, touchCamera);
    }

    private static void BuildBackground(BuildContext c)
    {
        var half = c.T.Camera.OrthographicSize;
        var sky = c.Create("Sky");
        var skySprite = sky.AddComponent<SpriteRenderer>();
        skySprite.Sprite = c.Art.Sky;
        skySprite.SortingOrder = SkyOrder;
        var size = c.Art.Sky.WorldSize;
        // A little wider and taller than the view, so no edge shows in a letterboxed window.
        sky.Transform.LocalScale = new Vector3(half * 1.25f / size.X, half * 2.1f / size.Y, 1f);

        // Two copies of the dust, the second mirrored so the eye finds no repeat, drifting down the view.
        var stars = c.Create("Stars");
        var dustScale = half * 2f / c.Art.Dust.WorldSize.Y;
        var layers = new GameObject[2];
        for (var i = 0; i < layers.Length; i++)
        {
            var dust = c.Create(i == 0 ? "Dust" : "DustAbove", stars);
            var dustSprite = dust.AddComponent<SpriteRenderer>();
            dustSprite.Sprite = c.Art.Dust;
            dustSprite.SortingOrder = DustOrder;
            dustSprite.Tint = new Platform.Render.Color(1f, 1f, 1f, 0.8f);
            dustSprite.FlipX = i == 1;
            dust.Transform.LocalScale = new Vector3(dustScale, dustScale, 1f);
            dust.Transform.LocalPosition = new Vector3(0f, i * half * 2f, 0f);
            layers[i] = dust;
        }
        var drift = stars.AddComponent<StarDrift>();
        drift.layers = layers;
        drift.span = half * 2f;

        // Beside the column of a wide window: the same sky and dust, standing still.
        c.Scene.Engine.Service<Platform.Render.RenderSystem>().Surround =
            [new(c.Art.Sky, Platform.Render.Color.White), new(c.Art.Dust, new Platform.Render.Color(1f, 1f, 1f, 0.5f))];

        var glow = c.Create("FieldGlow");
        glow.Transform.LocalPosition = new Vector3(0f, c.T.Camera.RingCentreY, 0f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = c.Art.FieldGlow;
        glowSprite.Tint = Palette.FieldGlow.WithAlpha(0.55f);
        glowSprite.SortingOrder = GlowOrder;
    }

    private static void BuildField(BuildContext c)
    {
        var t = c.T;
        var field = c.Create("GameField");
        field.Transform.LocalPosition = new Vector3(0f, t.Camera.RingCentreY, 0f);
        c.Refs.Field = field;

        var ring = c.Create("Ring", field);
        var body = ring.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        c.Refs.Ring = ring;
        c.Refs.RingBody = body;

        var rotate = ring.AddComponent<RotateCircleController>();
        rotate.mainCircle = ring;
        rotate.circleRigidbody = body;
        rotate.keyTurnSpeed = t.KeyboardTurnDegreesPerSecond;
        c.Refs.RingInput = rotate;

        var circle = BuildShape(c, ring, "CircleShape", c.Art.CircleRing, wall => wall.SetRegularPolygon(t.Ring.CircleWallSegments, t.Ring.Radius / MathF.Cos(MathF.PI / t.Ring.CircleWallSegments)));
        var hexagon = BuildShape(c, ring, "HexagonShape", c.Art.HexagonRing, wall => wall.SetRegularPolygon(6, t.Ring.Radius, 0f));
        hexagon.SetActive(false);
        c.Shapes.Add(new ShapeObjectStruct(GameMode.Circle, circle));
        c.Shapes.Add(new ShapeObjectStruct(GameMode.HexCircle, hexagon));

        var thorns = c.Create("Thorns", ring);
        var spawner = thorns.AddComponent<SpawnThornController>();
        spawner.spinObject = thorns;
        spawner.radiusOfCircle = t.Ring.Radius;
        spawner.numberOfThorn = t.Thorns.Places;
        spawner.thornTemplate = ThornTemplate(c);
        c.Refs.Thorns = spawner;

        c.PickupParent = c.Create("Pickups", ring);
        c.Ripples = BuildWallMarks(c, ring);
    }

    /// <summary>A small pool of bounce ripples on the ring: bounces come about once a second, so a few suffice.</summary>
    private static WallRipples BuildWallMarks(BuildContext c, GameObject ring)
    {
        var holder = c.Create("WallMarks", ring);
        var rings = new SpriteRenderer[4];
        for (var i = 0; i < rings.Length; i++)
        {
            rings[i] = Mark(c, holder, "Ripple" + i, c.Art.Ripple);
        }
        var ripples = holder.AddComponent<WallRipples>();
        ripples.rings = rings;
        ripples.tint = Palette.RingInner;
        return ripples;
    }

    private static SpriteRenderer Mark(BuildContext c, GameObject parent, string name, Sprite picture)
    {
        var sprite = c.Create(name, parent).AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.SortingOrder = RingOrder + 1;
        return sprite;
    }

    /// <summary>One ring shape: its band picture and its wall, an edge loop on the ring's kinematic body.</summary>
    private static GameObject BuildShape(BuildContext c, GameObject ring, string name, Sprite picture, Action<EdgeLoopCollider2D> shapeWall)
    {
        var shape = c.Create(name, ring);
        shape.Tag = "Wall";
        var sprite = shape.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.SortingOrder = RingOrder;
        var wall = shape.AddComponent<EdgeLoopCollider2D>();
        shapeWall(wall);
        wall.Restitution = c.T.Ring.WallRestitution;
        wall.Friction = c.T.Ring.WallFriction;
        return shape;
    }
}
