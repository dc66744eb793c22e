using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Input;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.App.Demo;

/// <summary>
/// Turns the ring like a wheel under the pointer: each frame of a drag turns it by the angle the
/// pointer swept around the ring's centre on screen. The arrow keys turn it too.
/// </summary>
internal sealed class DemoRingControl : Component
{
    private const float KeyDegreesPerSecond = 200f;

    private Vector2? _lastDirection;

    internal Rigidbody2D Body { get; set; } = null!;

    protected internal override void Update()
    {
        var input = Engine.GetService<InputSystem>();
        var camera = Camera.Main;
        if (input is null || camera is null)
        {
            return;
        }
        var turn = 0f;
        if (input.IsPrimaryDown)
        {
            var pivot = camera.WorldToScreen(Transform.Position);
            var direction = input.PointerPosition - pivot;
            // Near the centre the angle jumps around; wait until the pointer is clear of it.
            if (direction.LengthSquared() > 64f)
            {
                if (_lastDirection is { } last)
                {
                    turn += SignedAngle(last, direction);
                }
                _lastDirection = direction;
            }
        }
        else
        {
            _lastDirection = null;
        }
        var dt = Engine.Time.DeltaTime;
        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A))
        {
            turn += KeyDegreesPerSecond * dt;
        }
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D))
        {
            turn -= KeyDegreesPerSecond * dt;
        }
        if (turn != 0f)
        {
            Body.IsKinematic = true;
            Body.MoveRotation(Transform.Angle + turn);
        }
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, in -180..180.</summary>
    internal static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * 180f / MathF.PI;
}
