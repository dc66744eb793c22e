using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>Signed distance functions in pixels (negative inside) for the art recipes.</summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) =>
        p => Vector2.Distance(p, centre) - radius;

    /// <summary>The band between two radii.</summary>
    public static Func<Vector2, float> Annulus(Vector2 centre, float inner, float outer) =>
        p =>
        {
            var d = Vector2.Distance(p, centre);
            return MathF.Max(inner - d, d - outer);
        };

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="corner"/>.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float corner) =>
        p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        };

    /// <summary>A regular polygon whose corners lie on <paramref name="circumRadius"/>, the first at <paramref name="firstCornerDegrees"/>.</summary>
    public static Func<Vector2, float> RegularPolygon(Vector2 centre, float circumRadius, int sides, float firstCornerDegrees)
    {
        var corners = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (firstCornerDegrees + (360f * i / sides)) * MathF.PI / 180f;
            corners[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * circumRadius);
        }
        return ConvexPolygon(corners);
    }

    /// <summary>A convex polygon, its corners in either winding.</summary>
    public static Func<Vector2, float> ConvexPolygon(params Vector2[] corners)
    {
        var area = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        // Outward normals are on the right of each edge for a counter-clockwise winding.
        var side = area >= 0f ? 1f : -1f;
        var normals = new Vector2[corners.Length];
        var offsets = new float[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            normals[i] = new Vector2(edge.Y, -edge.X) * side;
            offsets[i] = Vector2.Dot(normals[i], a);
        }
        return p =>
        {
            var d = float.MinValue;
            for (var i = 0; i < normals.Length; i++)
            {
                d = MathF.Max(d, Vector2.Dot(normals[i], p) - offsets[i]);
            }
            return d;
        };
    }

    /// <summary>A stroke of width <paramref name="thickness"/> with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) =>
        p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - (thickness * 0.5f);
        };

    /// <summary>An arc stroke from <paramref name="fromDegrees"/> counter-clockwise to <paramref name="toDegrees"/>.</summary>
    public static Func<Vector2, float> Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees) =>
        p =>
        {
            var d = p - centre;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var span = toDegrees - fromDegrees;
            var rel = ((angle - fromDegrees) % 360f + 360f) % 360f;
            if (rel <= span)
            {
                return MathF.Abs(d.Length() - radius) - (thickness * 0.5f);
            }
            var a0 = fromDegrees * MathF.PI / 180f;
            var a1 = toDegrees * MathF.PI / 180f;
            var e0 = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            var e1 = centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - (thickness * 0.5f);
        };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) =>
        p =>
        {
            var d = float.MaxValue;
            foreach (var s in shapes)
            {
                d = MathF.Min(d, s(p));
            }
            return d;
        };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) =>
        p => MathF.Max(shape(p), -cut(p));

    /// <summary>The band of <paramref name="width"/> just outside a shape's edge.</summary>
    public static Func<Vector2, float> OutsideBand(Func<Vector2, float> shape, float width) =>
        p =>
        {
            var d = shape(p);
            return MathF.Max(-d, d - width);
        };

    /// <summary>A shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> shape, float amount) => p => shape(p) - amount;
}
