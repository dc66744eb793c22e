using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>Turns outlines in a collider's local space into physics shapes in its body's frame.</summary>
internal static class ShapeBuilder
{
    private const float MinimumArea = 1e-7f;
    private const float MinimumEdge = 1e-4f;

    internal static Vertices Transform(ReadOnlySpan<Vector2> points, Vector2 offset, in Matrix3x2 m)
    {
        var result = new Vertices(points.Length);
        foreach (var p in points)
        {
            result.Add(PhysicsUnits.ToPhysics(Vector2.Transform(p + offset, m)));
        }
        return result;
    }

    /// <summary>
    /// A closed outline as convex polygons. Mirrored placements reverse the winding, so it is
    /// put back to counter-clockwise; outlines that are concave or have too many corners are
    /// split into convex pieces.
    /// </summary>
    internal static void AddPolygon(Vertices outline, List<Shape> shapes)
    {
        RemoveNearDuplicates(outline, closed: true);
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < MinimumArea)
        {
            return;
        }
        if (!outline.IsCounterClockWise())
        {
            outline.Reverse();
        }
        if (outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, false))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) >= MinimumArea)
            {
                if (!piece.IsCounterClockWise())
                {
                    piece.Reverse();
                }
                shapes.Add(new PolygonShape(piece, 1f));
            }
        }
    }

    /// <summary>Drops points closer than the solver tolerates to their neighbour (it rejects such edges).</summary>
    internal static void RemoveNearDuplicates(Vertices points, bool closed)
    {
        for (var i = points.Count - 1; i > 0; i--)
        {
            if (Placement2D.DistanceSquared(points[i], points[i - 1]) < MinimumEdge * MinimumEdge)
            {
                points.RemoveAt(i);
            }
        }
        if (closed && points.Count > 1 && Placement2D.DistanceSquared(points[0], points[^1]) < MinimumEdge * MinimumEdge)
        {
            points.RemoveAt(points.Count - 1);
        }
    }
}
