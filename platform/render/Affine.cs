using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>2D affine helpers over System.Numerics' row-vector matrices (p' = p × M).</summary>
public static class Affine
{
    /// <summary>The x/y part of a 3D placement, seen along the screen axis; mirrored placements stay mirrored.</summary>
    public static Matrix3x2 FromWorld(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Maps the unit square onto the rectangle of size (w, h) whose pivot (fraction of the size) sits at the origin.</summary>
    public static Matrix3x2 UnitToRect(float width, float height, Vector2 pivot) =>
        new(width, 0f, 0f, height, -pivot.X * width, -pivot.Y * height);

    /// <summary>True when the matrix flips handedness (a mirrored picture).</summary>
    public static bool IsMirrored(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;

    /// <summary>Axis-aligned bounds of the unit square mapped by the matrix.</summary>
    public static (float MinX, float MinY, float MaxX, float MaxY) UnitBounds(in Matrix3x2 m)
    {
        var o = m.Translation;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var minX = o.X + MathF.Min(0f, ax.X) + MathF.Min(0f, ay.X);
        var maxX = o.X + MathF.Max(0f, ax.X) + MathF.Max(0f, ay.X);
        var minY = o.Y + MathF.Min(0f, ax.Y) + MathF.Min(0f, ay.Y);
        var maxY = o.Y + MathF.Max(0f, ax.Y) + MathF.Max(0f, ay.Y);
        return (minX, minY, maxX, maxY);
    }
}
