using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Keeps a launched ball at its launch speed. The ring is a turning kinematic wall: where its
/// surface is not square to the turn (between the corners of the circle's edge loop, and much
/// more so along the hexagon's sides) a bounce gives or takes speed, and over a run the ball would
/// drift faster or slower. Only the size of the velocity is put back; its direction is the bounce's.
/// </summary>
public sealed class SteadyBallSpeed : Component
{
    internal Rigidbody2D body = null!;

    /// <summary>World units per second; the launch impulse divided by the mass, times √2 (a diagonal).</summary>
    internal float speed;

    // Below this the ball has not been launched yet (it waits a second at the centre).
    private const float RestingSpeed = 1e-3f;

    protected override void Update()
    {
        var velocity = body.Velocity;
        var current = velocity.Length();
        if (current < RestingSpeed || speed <= 0f || MathF.Abs(current - speed) <= speed * 1e-4f)
        {
            return;
        }
        body.Velocity = velocity * (speed / current);
    }
}
