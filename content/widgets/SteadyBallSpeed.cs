using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Keeps a launched ball at its speed. The ring is a turning kinematic wall: where its surface is
/// not square to the turn (between the corners of the circle's edge loop, and much more so along
/// the hexagon's sides) a bounce gives or takes speed, and over a run the ball would drift faster
/// or slower. Only the size of the velocity is put back; its direction is the bounce's.
/// A run opens slower: the ball starts at <see cref="openingFraction"/> of its speed and gains
/// an equal share at each bounce until, after <see cref="bouncesToFullSpeed"/> bounces, it flies at
/// full speed, so a new player has time to read the first waves.
/// </summary>
public sealed class SteadyBallSpeed : Component, ICollisionHandler
{
    internal Rigidbody2D body = null!;

    /// <summary>World units per second at full speed; the launch impulse divided by the mass, times √2 (a diagonal).</summary>
    internal float speed;

    /// <summary>Share of <see cref="speed"/> the ball flies at before its first bounce; 1 opens at full speed.</summary>
    internal float openingFraction = 1f;

    internal int bouncesToFullSpeed;

    private int _bounces;

    // Below this the ball has not been launched yet (it waits a second at the centre).
    private const float RestingSpeed = 1e-3f;

    /// <summary>The speed the ball is held at now, world units per second.</summary>
    internal float TargetSpeed
    {
        get
        {
            if (bouncesToFullSpeed <= 0 || _bounces >= bouncesToFullSpeed)
            {
                return speed;
            }
            var share = openingFraction + ((1f - openingFraction) * _bounces / bouncesToFullSpeed);
            return speed * share;
        }
    }

    void ICollisionHandler.OnCollisionBegin(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Wall"))
        {
            _bounces++;
        }
    }

    // Late, after the frame's delayed calls: the launch impulse is one of them, and the first physics
    // step after it must already see the opening speed.
    protected override void LateUpdate()
    {
        var velocity = body.Velocity;
        var current = velocity.Length();
        var target = TargetSpeed;
        if (current < RestingSpeed || target <= 0f || MathF.Abs(current - target) <= target * 1e-4f)
        {
            return;
        }
        body.Velocity = velocity * (target / current);
    }
}
