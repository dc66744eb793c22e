using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Visual;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.World;

/// <summary>The templates of the pieces a run makes and unmakes: the ball, a thorn, the pickups and the burst where the ball dies.</summary>
internal sealed class PieceTemplates(Tunables tunables, GameArtSet art)
{
    /// <summary>What the play screen adds to a death (its flash, a moment of slow motion); read when a burst is made.</summary>
    public Action? OnDeath { get; set; }

    /// <summary>The play screen's note of a close bounce; read when a ball is made.</summary>
    public NearMissNote? NearMiss { get; set; }

    /// <summary>A ball: the skin's picture, its shield bubble and its trail, on a dynamic body.</summary>
    public ObjectTemplate Ball(string style, WallRipples ripples)
    {
        var t = tunables;
        return new ObjectTemplate("Ball-" + style, root =>
        {
            root.Tag = "Ball";
            var body = root.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Dynamic;
            body.Mass = t.Ball.Mass;
            body.GravityScale = t.Ball.GravityScale;
            // A fast small ball and a turning wall: continuous collision keeps it inside.
            body.IsContinuous = true;
            var collider = root.AddComponent<CircleCollider2D>();
            collider.Radius = t.Ball.Radius;
            collider.Restitution = t.Ball.Restitution;
            collider.Friction = t.Ball.Friction;

            var picture = root.AddComponent<SpriteRenderer>();
            picture.SortingOrder = SortingOrders.Ball;

            var shield = root.Scene.CreateObject("Shield", root);
            var bubble = shield.AddComponent<SpriteRenderer>();
            bubble.Sprite = art.ShieldBubble;
            bubble.SortingOrder = SortingOrders.Ball + 1;

            var trailObject = root.Scene.CreateObject("Trail", root);
            var trail = trailObject.AddComponent<ParticleSystem>();
            trail.SortingOrder = SortingOrders.Trail;
            trail.SimulationSpace = SimulationSpace.World;
            trail.IsLooping = true;
            trail.RateOverTime = 20f;
            trail.RateOverDistance = 14f;
            trail.StartLifetime = new FloatRange(0.28f, 0.4f);
            trail.StartSpeed = new FloatRange(0f, 0.15f);
            trail.StartSize = new FloatRange(t.Ball.Radius * 1.5f, t.Ball.Radius * 1.9f);
            trail.EndSize = 0.15f;
            trail.EndColor = Color.White.WithAlpha(0f);
            trail.MaxParticles = 64;

            var model = root.AddComponent<ModelHelper>();
            model.ballRenderer = picture;
            model.tailPartical = trail;
            var ball = root.AddComponent<BallController>();
            ball.startPower = t.Ball.StartPower;
            ball.shieldObj = bubble;
            var steady = root.AddComponent<SteadyBallSpeed>();
            steady.body = body;
            steady.speed = t.Ball.StartPower * MathF.Sqrt(2f) / t.Ball.Mass;
            steady.openingFraction = t.Ball.OpeningSpeedFraction;
            steady.bouncesToFullSpeed = t.Ball.BouncesToFullSpeed;
            var feedback = root.AddComponent<BounceFeedback>();
            feedback.ripples = ripples;
            feedback.nearMiss = NearMiss;
        });
    }

    /// <summary>
    /// A thorn: a spike that a tween slides along its local up axis, toward the centre. Its trigger
    /// stands where the raised spike stands, on the thorn itself: a thorn is deadly from the moment it
    /// starts to rise, and a trigger that keeps its place on the ring's body costs the physics nothing
    /// while the spike moves.
    /// </summary>
    public ObjectTemplate Thorn()
    {
        var t = tunables.Thorns;
        var spikeSprite = art.Spike;
        var sunkSprite = art.SunkSpike;
        return new ObjectTemplate("Thorn", root =>
        {
            root.Tag = "Thorn";
            var spike = root.Scene.CreateObject("Spike", root);
            spike.Transform.LocalPosition = new Vector3(0f, t.LowPos, 0f);
            var picture = spike.AddComponent<SpriteRenderer>();
            // Thorns are made lowered: harmless until a wave raises them.
            picture.Sprite = sunkSprite;
            picture.SortingOrder = SortingOrders.Spike;
            var trigger = root.AddComponent<PolygonCollider2D>();
            // A little narrower than the picture: a graze of the glow is no hit.
            var w = t.SpikeWidth * 0.42f;
            trigger.SetPoints([new Vector2(-w, t.HighPos), new Vector2(w, t.HighPos), new Vector2(0f, t.HighPos + (t.SpikeHeight * 0.92f))]);
            trigger.IsTrigger = true;
            trigger.Enabled = false;
            var thorn = root.AddComponent<ThornController>();
            thorn.time = t.TweenSeconds;
            thorn.thornObj = spike;
            thorn.highPos = t.HighPos;
            thorn.lowPos = t.LowPos;
            thorn.thornSprite = picture;
            thorn.thornTrigger = trigger;
            var look = root.AddComponent<ThornLook>();
            look.thorn = thorn;
            look.deadly = spikeSprite;
            look.harmless = sunkSprite;
        });
    }

    public ObjectTemplate Coin()
    {
        var radius = tunables.Pickups.Radius;
        return new ObjectTemplate("Coin", root =>
        {
            root.Tag = "Coin";
            Pickup(root, art.Gem, art.Particles[0], Palette.Gem, radius);
            root.AddComponent<CoinElement>().reach = radius + tunables.Ball.Radius;
        });
    }

    public ObjectTemplate Shield()
    {
        var radius = tunables.Pickups.Radius;
        return new ObjectTemplate("ShieldPickup", root =>
        {
            root.Tag = "Shield";
            Pickup(root, art.ShieldBadge, art.Particles[0], Palette.Shield, radius);
            // The bubble it will give, breathing round it, so it is seen before it is read.
            var bubble = root.Scene.CreateObject("Bubble", root);
            var bubbleSize = radius * 3.6f;
            bubble.Transform.LocalScale = new Vector3(bubbleSize / art.Ripple.WorldSize.X);
            var ring = bubble.AddComponent<SpriteRenderer>();
            ring.Sprite = art.Ripple;
            ring.Tint = Palette.Shield.WithAlpha(0.8f);
            ring.SortingOrder = SortingOrders.Pickup - 1;
            bubble.AddComponent<ZoomUpAnimation>().scaleRatio = 1.18f;
            root.AddComponent<ShieldElement>().reach = radius + tunables.Ball.Radius;
        });
    }

    private static void Pickup(GameObject root, Sprite picture, Sprite glowPicture, Color glowColor, float radius)
    {
        var glow = root.Scene.CreateObject("Glow", root);
        glow.Transform.LocalScale = new Vector3(radius * 5f / glowPicture.WorldSize.X);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = glowPicture;
        glowSprite.Tint = glowColor.WithAlpha(0.35f);
        glowSprite.SortingOrder = SortingOrders.Pickup - 1;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.SortingOrder = SortingOrders.Pickup;
        // No trigger: the pickup finds the ball by distance (see its reach).
    }

    /// <summary>
    /// The burst where the ball dies: a white flash, sparks and soft shards flung outward, a
    /// shockwave, the view shaken and the fatal thorn ringed in red.
    /// </summary>
    public ObjectTemplate Burst(SpawnThornController thorns, CameraShake shake)
    {
        var spikeHeight = tunables.Thorns.SpikeHeight;
        return new ObjectTemplate("Burst", root =>
        {
            Spray(root, "Flash", art.Particles[0], Color.White, 1, new FloatRange(0f, 0f), new FloatRange(1.3f, 1.3f), new FloatRange(0.2f, 0.2f));
            Spray(root, "Sparks", art.Particles[1], Palette.ThornTip, 44, new FloatRange(2.6f, 6.2f), new FloatRange(0.12f, 0.26f), new FloatRange(0.4f, 0.8f));
            Spray(root, "Shards", art.Particles[0], Palette.ThornBase, 24, new FloatRange(1f, 2.8f), new FloatRange(0.2f, 0.4f), new FloatRange(0.45f, 0.85f));
            var shock = root.Scene.CreateObject("Shockwave", root).AddComponent<SpriteRenderer>();
            shock.Sprite = art.Ripple;
            shock.Tint = Palette.ThornTip;
            shock.SortingOrder = SortingOrders.Effect + 1;
            var mark = root.Scene.CreateObject("FatalMark", root).AddComponent<SpriteRenderer>();
            mark.Sprite = art.Ripple;
            mark.Tint = Palette.Danger;
            mark.SortingOrder = SortingOrders.Effect + 2;
            var death = root.AddComponent<DeathMark>();
            death.thorns = thorns;
            death.shake = shake;
            death.shock = shock;
            death.mark = mark;
            death.spikeHeight = spikeHeight;
            death.onDeath = OnDeath;
        });
    }

    private static void Spray(GameObject root, string name, Sprite picture, Color color, int count, FloatRange speed, FloatRange size, FloatRange life)
    {
        var holder = root.Scene.CreateObject(name, root);
        var burst = holder.AddComponent<ParticleSystem>();
        burst.Sprite = picture;
        burst.SortingOrder = SortingOrders.Effect;
        burst.IsLooping = false;
        burst.Duration = 0.9f;
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, count));
        burst.StartSpeed = speed;
        burst.StartSize = size;
        burst.StartLifetime = life;
        burst.StartColor = color;
        burst.EndColor = color.WithAlpha(0f);
        burst.EndSize = 0.3f;
        burst.SpeedKeptPerSecond = 0.15f;
        burst.AngularVelocity = new FloatRange(-360f, 360f);
        burst.SimulationSpace = SimulationSpace.World;
    }
}
