using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Whether the run's ball has come within reach of a pickup since the last frame, found by
/// distance instead of a trigger fixture: a pickup sits on the turning ring and moves to a new
/// spot each time it comes back, and a fixture would be built again for every spot. The ball's
/// path since the frame before is tested as a whole, so a fast ball cannot pass through unseen.
/// </summary>
internal struct PickupReach
{
    private BallController? _ball;
    private Vector3 _last;

    /// <summary>The ball, alive and launched, when its path since the last call came within <paramref name="reach"/> (world units) of <paramref name="at"/>.</summary>
    public BallController? Reached(Vector3 at, float reach)
    {
        var ball = GyrexController.Instance?.currentBallController;
        if (ball is null || !ball.Exists() || ball.IsDead || ball._gameManager is null)
        {
            _ball = null;
            return null;
        }
        var now = ball.Transform.Position;
        var from = ReferenceEquals(ball, _ball) ? _last : now;
        _ball = ball;
        _last = now;
        return DistanceToSegment(new Vector2(at.X, at.Y), new Vector2(from.X, from.Y), new Vector2(now.X, now.Y)) <= reach ? ball : null;
    }

    /// <summary>Forgets the ball's last place (a pickup put somewhere new must not see the path it made meanwhile).</summary>
    public void Forget() => _ball = null;

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }
}
