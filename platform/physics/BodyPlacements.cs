using System.Numerics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Keeps bodies and their objects' placements in agreement. Before a step, placements changed by
/// code are pushed into the bodies (a teleport) and kinematic targets become velocities; after
/// it, the bodies' placements are pulled back into the objects. A body sees only position and
/// turn; the scale and mirroring of its object are kept aside as its frame residual.
/// </summary>
internal static class BodyPlacements
{
    public static void Push(List<Rigidbody2D> bodies, float seconds, int stepsLeftInFrame)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            var version = rb.Transform.WorldVersion;
            if (version != rb.SyncedVersion)
            {
                // Code moved the object (or an ancestor): the body jumps there.
                var m = rb.Transform.LocalToWorld;
                CaptureFrame(rb, m);
                var isPlaced = rb.IsTurnPlacementDue;
                rb.IsTurnPlacementDue = false;
                var angle = isPlaced ? MathF.Atan2(m.M12, m.M11) : body.Rotation + Rotations.WrapRadians(MathF.Atan2(m.M12, m.M11) - body.Rotation);
                var position = new AVector2(m.M41, m.M42);
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(angle))
                {
                    // Not a place: the body stays, and the step's write-back puts the object back on it.
                    rb.SyncedVersion = version;
                    continue;
                }
                if (isPlaced || Placement2D.DistanceSquared(position, body.Position) > Placement2D.Tolerance * Placement2D.Tolerance
                    || MathF.Abs(angle - body.Rotation) > Placement2D.Tolerance)
                {
                    body.SetTransform(position, angle);
                }
                rb.SyncedVersion = version;
            }
            if (rb.BodyType == RigidbodyType2D.Static)
            {
                continue;
            }
            if (rb.RotationTarget is float targetDegrees)
            {
                var delta = PhysicsUnits.ToPhysicsAngle(Rotations.WrapDegrees(targetDegrees - PhysicsUnits.FromPhysicsAngle(body.Rotation)));
                body.AngularVelocity = delta / (stepsLeftInFrame * seconds);
            }
            if (rb.PositionTarget is Vector2 targetPosition)
            {
                var delta = targetPosition - PhysicsUnits.FromPhysics(body.Position);
                body.LinearVelocity = PhysicsUnits.ToPhysics(delta / (stepsLeftInFrame * seconds));
            }
        }
    }

    public static void Pull(List<Rigidbody2D> bodies, bool isLastStepOfFrame)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (rb.RotationTarget is float target && isLastStepOfFrame)
            {
                // Land exactly on the target and stop: the turn belonged to this frame only.
                var exact = body.Rotation + PhysicsUnits.ToPhysicsAngle(Rotations.WrapDegrees(target - PhysicsUnits.FromPhysicsAngle(body.Rotation)));
                body.SetTransform(body.Position, exact);
                body.AngularVelocity = 0f;
                rb.RotationTarget = null;
            }
            if (rb.PositionTarget is Vector2 targetPosition && isLastStepOfFrame)
            {
                body.SetTransform(PhysicsUnits.ToPhysics(targetPosition), body.Rotation);
                body.LinearVelocity = AVector2.Zero;
                rb.PositionTarget = null;
            }
        }
        // Twice when bodies are nested: a parent body's move drags its child's placement along.
        var passes = bodies.Count > 1 ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            foreach (var rb in bodies)
            {
                var body = rb.Body!;
                if (body.BodyType == BodyType.Static)
                {
                    continue;
                }
                var t = rb.Transform;
                var p = t.Position;
                var bp = body.Position;
                // Written as "not within" so that a NaN placement is replaced too.
                if (!(MathF.Abs(p.X - bp.X) <= 1e-6f && MathF.Abs(p.Y - bp.Y) <= 1e-6f))
                {
                    t.Position = new Vector3(bp.X, bp.Y, float.IsFinite(p.Z) ? p.Z : 0f);
                }
                var degrees = PhysicsUnits.FromPhysicsAngle(body.Rotation);
                var current = t.Angle;
                if (!float.IsFinite(current))
                {
                    t.Rotation = Rotations.FromAngle(degrees);
                }
                else
                {
                    var delta = Rotations.WrapDegrees(degrees - current);
                    if (MathF.Abs(delta) > 1e-5f)
                    {
                        t.Rotation = Rotations.FromAngle(delta) * t.Rotation;
                    }
                }
            }
        }
        foreach (var rb in bodies)
        {
            var version = rb.Transform.WorldVersion;
            if (version != rb.SyncedVersion)
            {
                CaptureFrame(rb, rb.Transform.LocalToWorld);
                rb.SyncedVersion = version;
            }
        }
    }

    /// <summary>Notes the body frame of an object's placement, and bumps the frame version when its scale or mirroring changed.</summary>
    public static void CaptureFrame(Rigidbody2D rb, Matrix4x4 localToWorld)
    {
        var world = Placement2D.ToAffine(localToWorld);
        var frame = Matrix3x2.CreateRotation(MathF.Atan2(world.M12, world.M11)) * Matrix3x2.CreateTranslation(world.M31, world.M32);
        Matrix3x2.Invert(frame, out var inverse);
        rb.InverseFrame = inverse;
        var residual = world * inverse;
        if (!Placement2D.NearlyEqual(residual, rb.FrameResidual))
        {
            rb.FrameResidual = residual;
            rb.FrameVersion++;
        }
    }
}
