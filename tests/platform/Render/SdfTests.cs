/*
 * Compares a nested distance shape, evaluated a row at a time, with the same shape written out as
 * plain formulas, and with At for the same point. Segment, Leaning and Expected follow the tree
 * from the inside out, so a change to the shape needs the same change there.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class SdfTests
{
    [Fact]
    public void A_row_of_a_shape_built_of_shapes_gives_each_pixel_its_distance_worked_out_point_by_point()
    {
        // Several layers deep, with shapes combined on both sides of a cut, so any scratch row
        // shared between depths, or a move or lean the wrong way, spoils the result.
        var circle = Sdf.Circle(new Vector2(20f, 10f), 6f);
        var stroke = Sdf.Segment(new Vector2(0f, 0f), new Vector2(30f, 12f), 4f);
        var leaning = Sdf.Sheared(Sdf.Union(circle, Sdf.Moved(stroke, new Vector2(3f, -2f))), 0.2f, 4f);
        var shape = Sdf.Subtract(Sdf.Grow(leaning, 1f), Sdf.Contour(Sdf.Moved(leaning, new Vector2(0f, -3f)), 0.5f, 1f));

        // The stroke is 4 wide, so its edge lies 2 from the centre line.
        static float Segment(Vector2 p)
        {
            var ab = new Vector2(30f, 12f);
            var t = Math.Clamp(Vector2.Dot(p, ab) / Vector2.Dot(ab, ab), 0f, 1f);
            return Vector2.Distance(p, ab * t) - 2f;
        }
        // Shapes are moved by shifting the sampled point the opposite way: at y = 14 the lean
        // takes 0.2 * (14 - 4) = 2 off x.
        static float Leaning(Vector2 p)
        {
            var upright = new Vector2(p.X - (0.2f * (p.Y - 4f)), p.Y);
            return MathF.Min(Vector2.Distance(upright, new Vector2(20f, 10f)) - 6f, Segment(upright - new Vector2(3f, -2f)));
        }
        static float Expected(Vector2 p) => MathF.Max(Leaning(p) - 1f, -(MathF.Abs(Leaning(p + new Vector2(0f, 3f)) - 0.5f) - 1f));

        var xs = Enumerable.Range(0, 64).Select(static i => i + 0.5f).ToArray();
        var row = new float[xs.Length];
        foreach (var y in new[] { 0.5f, 7.5f, 11.5f, 16.5f })
        {
            shape.Row(y, xs, row);
            for (var i = 0; i < xs.Length; i++)
            {
                Assert.Equal(Expected(new Vector2(xs[i], y)), row[i], 4);
                // Compared exactly, unlike the formula above, which may round differently.
                Assert.Equal(row[i], shape.At(new Vector2(xs[i], y)));
            }
        }
    }
}
