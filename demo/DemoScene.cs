/*
 * Builds the field demonstration entirely in code: camera, backdrop, sounds, a ring that carries
 * its spikes, and a ball. Build runs top to bottom because later steps need earlier objects: the
 * thorns hang under the ring and share the speaker, the ball takes the speaker and the sparks, and
 * the HUD takes the ball. Decor, Thorn and Ball create the objects and set their component
 * references, while behaviour lives in the components. The ring's inner radius is worked out both
 * in Build and in Thorn, and the two must agree.
 */
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Demo;

/// <summary>
/// The demonstration scene shown until the game's own scene exists: a glowing ring the player
/// turns, a ball bouncing inside it with a trail, spikes on the wall that flash when touched,
/// a sound for every bounce and a little looping music.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Six thorns stand 60 degrees apart, since the loop in Build divides 360 by this count.
    /// </summary>
    private const int ThornCount = 6;

    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        engine.Service<PhysicsWorld>().Gravity = Vector2.Zero;
        // Held until Build returns, so components get their references after AddComponent but
        // before their lifecycle starts. DemoRingControl.Body, for one, begins as null and is used
        // without a check.
        using var build = scene.DeferLifecycle();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("04050D");

        Decor(scene, "Background", DemoArt.Background(), -100, new Vector3(40f, 1.06f, 1f), Color.White);
        Decor(scene, "Back Glow", DemoArt.BackGlow(), -90, Vector3.One, Color.White);

        // The thorns and the ball share this source for their effects; the music has its own, so
        // its loop and volume settings stay apart from them.
        var speaker = scene.CreateObject("Speaker").AddComponent<SoundSource>();
        var music = scene.CreateObject("Music").AddComponent<SoundSource>();
        music.Clip = DemoArt.Music();
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnEnable = true;

        var ring = scene.CreateObject("Ring");
        ring.Tag = "Wall";
        var ringBody = ring.AddComponent<Rigidbody2D>();
        ringBody.BodyType = RigidbodyType2D.Kinematic;
        var wall = ring.AddComponent<EdgeLoopCollider2D>();
        wall.SetRegularPolygon(64, DemoArt.RingRadius - DemoArt.RingStroke);
        // Full restitution and no friction here match the ball's collider, which also has no
        // damping, so a bounce is not meant to cost the ball speed.
        wall.Restitution = 1f;
        wall.Friction = 0f;
        ring.AddComponent<DemoRingControl>().Body = ringBody;
        Decor(scene, "Ring Halo", DemoArt.RingHalo(), -10, Vector3.One, Color.White, ring);
        Decor(scene, "Ring Line", DemoArt.Ring(), 0, Vector3.One, Color.White, ring);
        var hexagon = Decor(scene, "Hexagon", DemoArt.Hexagon(), -5, Vector3.One, new Color(0.5f, 0.6f, 1f, 0.25f), ring);
        // Replaces the unit scale Decor has just set. The hexagon is a child of the ring, so it
        // turns with it.
        hexagon.Transform.LocalScale = new Vector3(6f, 6f, 1f);

        var zap = DemoArt.Zap();
        var thornSprite = DemoArt.Thorn();
        for (var i = 0; i < ThornCount; i++)
        {
            // The 30 degree offset gives angles of 30, 90, 150, 210, 270 and 330.
            Thorn(scene, ring, thornSprite, 360f * i / ThornCount + 30f, speaker, zap);
        }

        var sparks = scene.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Sprite = DemoArt.Spark();
        sparks.SimulationSpace = SimulationSpace.World;
        // With a rate of zero the looping system gives off nothing by itself; the ball's logic
        // receives it to use for its sparks.
        sparks.RateOverTime = 0f;
        sparks.IsLooping = true;
        sparks.StartLifetime = new FloatRange(0.25f, 0.5f);
        sparks.StartSpeed = new FloatRange(1.5f, 4f);
        sparks.StartSize = new FloatRange(0.06f, 0.13f);
        sparks.SpreadDegrees = 150f;
        sparks.SpeedKeptPerSecond = 0.05f;
        sparks.StartColor = new Color(1f, 0.9f, 0.6f);
        sparks.EndColor = new Color(1f, 0.5f, 0.3f, 0f);
        sparks.EndSize = 0.3f;
        sparks.SortingOrder = 20;

        var ball = Ball(scene, speaker, sparks);
        engine.Service<RenderSystem>().AddOverlay(new DemoHud(ball));
    }

    /// <summary>
    /// The scale is local, so under a parent it multiplies with the parent's. The renderer is
    /// returned for callers that adjust the object further.
    /// </summary>
    private static SpriteRenderer Decor(Scene scene, string name, Sprite sprite, int order, Vector3 scale, Color tint, GameObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.Tint = tint;
        return renderer;
    }

    private static void Thorn(Scene scene, GameObject ring, Sprite sprite, float degrees, SoundSource speaker, Platform.Audio.AudioClip zap)
    {
        var a = degrees * MathF.PI / 180f;
        var height = sprite.WorldSize.Y;
        // Same radius as the wall collider. The thorn's centre lies half its height inside it,
        // less 0.02, so the base reaches 0.02 past the wall radius and leaves no gap at its
        // middle.
        var inner = DemoArt.RingRadius - DemoArt.RingStroke;
        var thorn = scene.CreateObject($"Thorn {degrees:0}", ring);
        thorn.Tag = "Thorn";
        // Base on the wall, tip toward the centre: local up points inward.
        thorn.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (inner - height * 0.5f + 0.02f);
        // At 90 degrees the thorn sits at the top of the ring, and its angle of 180 turns local up
        // to point down at the centre.
        thorn.Transform.LocalAngle = degrees + 90f;
        var spike = thorn.AddComponent<SpriteRenderer>();
        spike.Sprite = sprite;
        spike.Tint = DemoArt.ThornColor;
        spike.SortingOrder = 5;
        var trigger = thorn.AddComponent<PolygonCollider2D>();
        var w = sprite.WorldSize.X * 0.5f;
        // A triangle in the thorn's local space, base at the bottom and tip at the top, so the
        // empty upper corners of the sprite's box do not count as a touch.
        trigger.SetPoints([new Vector2(-w, -height * 0.5f), new Vector2(w, -height * 0.5f), new Vector2(0f, height * 0.5f)]);
        // As a trigger it reports the touch to DemoThorn without deflecting the ball; the bounce
        // comes from the ring's wall.
        trigger.IsTrigger = true;
        var logic = thorn.AddComponent<DemoThorn>();
        logic.Spike = spike;
        logic.Speaker = speaker;
        logic.Zap = zap;
    }

    private static DemoBall Ball(Scene scene, SoundSource speaker, ParticleSystem sparks)
    {
        var ball = scene.CreateObject("Ball");
        // DemoThorn compares against this exact tag, so changing it here alone would silence the
        // thorns.
        ball.Tag = "Ball";
        ball.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        // The wall is a line without thickness, which a fast ball could cross between two physics
        // steps if only its end positions were tested.
        body.IsContinuous = true;
        body.IsRotationFrozen = true;
        body.LinearDamping = 0f;
        var collider = ball.AddComponent<CircleCollider2D>();
        collider.Radius = DemoArt.BallRadius;
        collider.Restitution = 1f;
        collider.Friction = 0f;
        var look = ball.AddComponent<SpriteRenderer>();
        look.Sprite = DemoArt.Ball();
        look.Tint = DemoArt.BallColor;
        look.SortingOrder = 30;
        var glow = Decor(scene, "Ball Glow", DemoArt.Glow(), 29, new Vector3(1.3f, 1.3f, 1f), new Color(1f, 0.8f, 0.5f, 0.55f), ball);
        _ = glow;

        var trail = scene.CreateObject("Trail", ball).AddComponent<ParticleSystem>();
        // The emitter rides on the ball, but particles in world space stay where they were born,
        // which draws the trail. Emission goes by distance: half a unit of travel gives 14
        // particles, and a resting ball gives none.
        trail.SimulationSpace = SimulationSpace.World;
        trail.RateOverTime = 0f;
        trail.RateOverDistance = 28f;
        trail.StartLifetime = new FloatRange(0.35f, 0.55f);
        trail.StartSpeed = new FloatRange(0f, 0.15f);
        trail.StartSize = new FloatRange(0.26f, 0.32f);
        trail.EndSize = 0.1f;
        trail.StartColor = DemoArt.TrailColor;
        trail.EndColor = new Color(0.6f, 0.4f, 1f, 0f);
        trail.SortingOrder = 25;

        var logic = ball.AddComponent<DemoBall>();
        logic.Body = body;
        logic.Speaker = speaker;
        logic.BounceClips = DemoArt.Bounces();
        logic.Sparks = sparks;
        return logic;
    }
}
