using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>
/// A shape for the art recipes, as a signed distance in pixels (negative inside), worked out a
/// whole row of pixels at a time: a painting loop makes one call a row, not one a pixel, and each
/// shape's own loop is plain arithmetic the compiler can keep tight. Each point is reckoned with
/// exactly the arithmetic of one point alone (<see cref="At"/>), so a picture does not depend on
/// how its rows were cut.
/// </summary>
public abstract class Sdf
{
    /// <summary>Writes into <paramref name="distances"/> the distance at each (<paramref name="xs"/>[i], <paramref name="y"/>).</summary>
    public abstract void Row(float y, ReadOnlySpan<float> xs, Span<float> distances);

    /// <summary>The distance at one point.</summary>
    public float At(Vector2 p)
    {
        Span<float> d = stackalloc float[1];
        Row(p.Y, [p.X], d);
        return d[0];
    }

    public static Sdf Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    /// <summary>The band between two radii.</summary>
    public static Sdf Annulus(Vector2 centre, float inner, float outer) => new AnnulusShape(centre, inner, outer);

    /// <summary>An axis-aligned ellipse: the circle's distance scaled, exact on the axes and close enough near the outline for small shapes.</summary>
    public static Sdf Ellipse(Vector2 centre, float halfWidth, float halfHeight) => new EllipseShape(centre, halfWidth, halfHeight);

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="corner"/>.</summary>
    public static Sdf RoundedBox(Vector2 centre, Vector2 half, float corner) => new RoundedBoxShape(centre, half, corner);

    /// <summary>A regular polygon whose corners lie on <paramref name="circumRadius"/>, the first at <paramref name="firstCornerDegrees"/>.</summary>
    public static Sdf RegularPolygon(Vector2 centre, float circumRadius, int sides, float firstCornerDegrees)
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
    public static Sdf ConvexPolygon(params Vector2[] corners) => new ConvexPolygonShape(corners);

    /// <summary>A stroke of width <paramref name="thickness"/> with round ends.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float thickness) => new SegmentShape(a, b, thickness);

    /// <summary>An arc stroke from <paramref name="fromDegrees"/> counter-clockwise to <paramref name="toDegrees"/>.</summary>
    public static Sdf Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees) =>
        new ArcShape(centre, radius, thickness, fromDegrees, toDegrees);

    /// <summary>The whole picture, inside everywhere.</summary>
    public static Sdf Everywhere { get; } = new EverywhereShape();

    public static Sdf Union(params Sdf[] shapes) => new UnionShape(shapes);

    /// <summary>Where both shapes are.</summary>
    public static Sdf Intersect(Sdf a, Sdf b) => new IntersectShape(a, b);

    public static Sdf Subtract(Sdf shape, Sdf cut) => new SubtractShape(shape, cut);

    /// <summary>The outside of a shape, as a shape: inside out.</summary>
    public static Sdf Inverted(Sdf shape) => new InvertedShape(shape);

    /// <summary>The band of <paramref name="width"/> just outside a shape's edge.</summary>
    public static Sdf OutsideBand(Sdf shape, float width) => new OutsideBandShape(shape, width);

    /// <summary>A shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public static Sdf Grow(Sdf shape, float amount) => new GrowShape(shape, amount);

    /// <summary>
    /// A line <paramref name="halfWidth"/> either side of where a shape's distance is
    /// <paramref name="level"/>: an outline, a seam inside a band.
    /// </summary>
    public static Sdf Contour(Sdf shape, float level, float halfWidth) => new ContourShape(shape, level, halfWidth);

    /// <summary>A shape moved by <paramref name="offset"/>: what it has at p, the result has at p - offset.</summary>
    public static Sdf Moved(Sdf shape, Vector2 offset) => new MovedShape(shape, offset);

    /// <summary>A shape leaned sideways: a point <paramref name="lean"/> × its height above <paramref name="baseline"/> to the right takes the shape's distance at the upright point.</summary>
    public static Sdf Sheared(Sdf shape, float lean, float baseline) => new ShearedShape(shape, lean, baseline);

    // Scratch rows of the shapes made of others, one pair for each depth of the tree a row is
    // being worked out at, per painting thread: a depth's rows stay whole while deeper ones work.
    [ThreadStatic]
    private static List<float[]>? t_distances;

    [ThreadStatic]
    private static List<float[]>? t_points;

    [ThreadStatic]
    private static int t_depth;

    private static Span<float> Scratch(ref List<float[]>? rows, int length)
    {
        rows ??= [];
        while (rows.Count <= t_depth)
        {
            rows.Add([]);
        }
        if (rows[t_depth].Length < length)
        {
            rows[t_depth] = new float[Math.Max(length, 64)];
        }
        return rows[t_depth].AsSpan(0, length);
    }

    /// <summary>Works <paramref name="shape"/> out into this depth's scratch row, for a shape that combines it with others.</summary>
    private protected static ReadOnlySpan<float> Evaluate(Sdf shape, float y, ReadOnlySpan<float> xs)
    {
        var row = Scratch(ref t_distances, xs.Length);
        Deeper(shape, y, xs, row);
        return row;
    }

    /// <summary>This depth's scratch row for the points a shape is asked about once they are moved.</summary>
    private protected static Span<float> Points(int length) => Scratch(ref t_points, length);

    /// <summary>Works <paramref name="shape"/> out one depth further down.</summary>
    private protected static void Deeper(Sdf shape, float y, ReadOnlySpan<float> xs, Span<float> distances)
    {
        t_depth++;
        try
        {
            shape.Row(y, xs, distances);
        }
        finally
        {
            t_depth--;
        }
    }

    private sealed class EverywhereShape : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances) => distances.Fill(-1f);
    }

    private sealed class CircleShape(Vector2 centre, float radius) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            for (var i = 0; i < xs.Length; i++)
            {
                distances[i] = Vector2.Distance(new Vector2(xs[i], y), centre) - radius;
            }
        }
    }

    private sealed class AnnulusShape(Vector2 centre, float inner, float outer) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var d = Vector2.Distance(new Vector2(xs[i], y), centre);
                distances[i] = MathF.Max(inner - d, d - outer);
            }
        }
    }

    private sealed class EllipseShape(Vector2 centre, float halfWidth, float halfHeight) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var radii = new Vector2(halfWidth, halfHeight);
            var scale = MathF.Min(halfWidth, halfHeight);
            for (var i = 0; i < xs.Length; i++)
            {
                var q = (new Vector2(xs[i], y) - centre) / radii;
                distances[i] = (q.Length() - 1f) * scale;
            }
        }
    }

    private sealed class RoundedBoxShape(Vector2 centre, Vector2 half, float corner) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var q = Vector2.Abs(new Vector2(xs[i], y) - centre) - half + new Vector2(corner);
                var outside = Vector2.Max(q, Vector2.Zero).Length();
                distances[i] = outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
            }
        }
    }

    private sealed class ConvexPolygonShape : Sdf
    {
        private readonly Vector2[] _normals;
        private readonly float[] _offsets;

        public ConvexPolygonShape(Vector2[] corners)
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
            _normals = new Vector2[corners.Length];
            _offsets = new float[corners.Length];
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = Vector2.Normalize(b - a);
                _normals[i] = new Vector2(edge.Y, -edge.X) * side;
                _offsets[i] = Vector2.Dot(_normals[i], a);
            }
        }

        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var p = new Vector2(xs[i], y);
                var d = float.MinValue;
                for (var k = 0; k < _normals.Length; k++)
                {
                    d = MathF.Max(d, Vector2.Dot(_normals[k], p) - _offsets[k]);
                }
                distances[i] = d;
            }
        }
    }

    private sealed class SegmentShape(Vector2 a, Vector2 b, float thickness) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var ab = b - a;
            for (var i = 0; i < xs.Length; i++)
            {
                var p = new Vector2(xs[i], y);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
                distances[i] = Vector2.Distance(p, a + (ab * t)) - (thickness * 0.5f);
            }
        }
    }

    private sealed class ArcShape(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var span = toDegrees - fromDegrees;
            var a0 = fromDegrees * MathF.PI / 180f;
            var a1 = toDegrees * MathF.PI / 180f;
            var e0 = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            var e1 = centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
            for (var i = 0; i < xs.Length; i++)
            {
                var p = new Vector2(xs[i], y);
                var d = p - centre;
                var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                var rel = ((angle - fromDegrees) % 360f + 360f) % 360f;
                distances[i] = rel <= span
                    ? MathF.Abs(d.Length() - radius) - (thickness * 0.5f)
                    : MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - (thickness * 0.5f);
            }
        }
    }

    private sealed class UnionShape(Sdf[] shapes) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            distances.Fill(float.MaxValue);
            foreach (var s in shapes)
            {
                var part = Evaluate(s, y, xs);
                for (var i = 0; i < distances.Length; i++)
                {
                    distances[i] = MathF.Min(distances[i], part[i]);
                }
            }
        }
    }

    private sealed class IntersectShape(Sdf a, Sdf b) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var first = Evaluate(a, y, xs);
            first.CopyTo(distances);
            var second = Evaluate(b, y, xs);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] = MathF.Max(distances[i], second[i]);
            }
        }
    }

    private sealed class SubtractShape(Sdf shape, Sdf cut) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            Evaluate(shape, y, xs).CopyTo(distances);
            var away = Evaluate(cut, y, xs);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] = MathF.Max(distances[i], -away[i]);
            }
        }
    }

    private sealed class InvertedShape(Sdf shape) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            shape.Row(y, xs, distances);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] = -distances[i];
            }
        }
    }

    private sealed class OutsideBandShape(Sdf shape, float width) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            shape.Row(y, xs, distances);
            for (var i = 0; i < distances.Length; i++)
            {
                var d = distances[i];
                distances[i] = MathF.Max(-d, d - width);
            }
        }
    }

    private sealed class GrowShape(Sdf shape, float amount) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            shape.Row(y, xs, distances);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] -= amount;
            }
        }
    }

    private sealed class ContourShape(Sdf shape, float level, float halfWidth) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            shape.Row(y, xs, distances);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] = MathF.Abs(distances[i] - level) - halfWidth;
            }
        }
    }

    private sealed class MovedShape(Sdf shape, Vector2 offset) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var moved = Points(xs.Length);
            for (var i = 0; i < xs.Length; i++)
            {
                moved[i] = xs[i] - offset.X;
            }
            Deeper(shape, y - offset.Y, moved, distances);
        }
    }

    private sealed class ShearedShape(Sdf shape, float lean, float baseline) : Sdf
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<float> distances)
        {
            var upright = Points(xs.Length);
            var shift = lean * (y - baseline);
            for (var i = 0; i < xs.Length; i++)
            {
                upright[i] = xs[i] - shift;
            }
            Deeper(shape, y, upright, distances);
        }
    }
}
