using System.Numerics;

namespace Gyrex.Platform.Scenes;

/// <summary>Rotation helpers for a 2D world kept in 3D quaternions (screen axis = z).</summary>
public static class Rotations
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    public static Quaternion FromAngle(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegreesToRadians);

    /// <summary>
    /// The angle in [0, 360) by which the rotation turns the x axis within the screen plane.
    /// For mirrored rotations (forward axis flipped) this is still where local x ends up.
    /// </summary>
    public static float AngleAboutScreen(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        var degrees = MathF.Atan2(x.Y, x.X) * RadiansToDegrees;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>An angle difference in degrees brought into (-180, 180]: the shorter way round.</summary>
    internal static float WrapDegrees(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }

    /// <summary>As <see cref="WrapDegrees"/> for radians, through degrees so both round alike.</summary>
    internal static float WrapRadians(float radians) => WrapDegrees(radians * RadiansToDegrees) * DegreesToRadians;

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    internal static float NormalizeDegrees(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    /// <summary>
    /// A rotation whose local forward (z) axis points along <paramref name="forward"/> and whose
    /// local up (y) axis points along <paramref name="up"/> made orthogonal to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the images of the local axes; System.Numerics matrices are row-vector, so rows here.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
