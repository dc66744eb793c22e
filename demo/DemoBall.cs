using System.Numerics;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Demo;

/// <summary>
/// The demonstration's ball: launched once, kept at a steady speed (a turning wall would
/// otherwise pump energy in or out), a sound and a spray of sparks on every bounce off the wall.
/// </summary>
public sealed class DemoBall : Component, ICollisionHandler
{
    internal Rigidbody2D Body { get; set; } = null!;

    internal SoundSource Speaker { get; set; } = null!;

    internal AudioClip[] BounceClips { get; set; } = [];

    internal ParticleSystem Sparks { get; set; } = null!;

    internal float Speed { get; set; } = 4.2f;

    /// <summary>Beyond this distance from the ring's centre the ball has escaped and is put back.</summary>
    internal float EscapeRadius { get; set; } = DemoArt.RingRadius + 0.5f;

    public int Bounces { get; private set; }

    protected override void Start() => Launch();

    private void Launch()
    {
        Body.Position = new Vector2(0f, 0.5f);
        var a = Engine.Random.Range(20f, 70f) * MathF.PI / 180f;
        Body.Velocity = Vector2.Zero;
        Body.AddImpulse(new Vector2(MathF.Cos(a), MathF.Sin(a)) * Speed * Body.Mass);
    }

    protected override void Update()
    {
        var v = Body.Velocity;
        var speed = v.Length();
        if (speed > 1e-3f && MathF.Abs(speed - Speed) > Speed * 0.02f)
        {
            Body.Velocity = v * (Speed / speed);
        }
        if (Transform.Position.Length() > EscapeRadius)
        {
            Engine.Log.Warning("The demo ball left the ring; putting it back.", GameObject);
            Launch();
        }
    }

    void ICollisionHandler.OnCollisionBegin(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Wall"))
        {
            return;
        }
        Bounces++;
        if (BounceClips.Length > 0)
        {
            Speaker.PlayOneShot(BounceClips[Bounces % BounceClips.Length]);
        }
        var point = collision.Point == Vector2.Zero ? new Vector2(Transform.Position.X, Transform.Position.Y) : collision.Point;
        Sparks.Transform.LocalPosition = new Vector3(point, 0f);
        // Sparks fly back into the ring, away from the wall.
        Sparks.Transform.LocalAngle = MathF.Atan2(-point.Y, -point.X) * 180f / MathF.PI - 90f;
        Sparks.Emit(16);
    }
}
