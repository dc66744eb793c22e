using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
    /// Writes a convex outline of at most the library's corner count, placed by <paramref name="m"/>,
    /// into a live polygon of as many corners, normals and mass included, so a thorn moved to a new
    /// spot on its ring takes no new shape. Each corner is placed from the collider's own outline,
    /// never from the last placement, so nothing drifts. False, with nothing changed, for an
    /// outline that would not be built as this one polygon (too small, concave, corners merged).
    /// </summary>
    internal static bool TryPlaceConvex(PolygonShape polygon, ReadOnlySpan<Vector2> points, Vector2 offset, in Matrix3x2 m)
    {
        var n = points.Length;
        if (n < 3 || n > Settings.MaxPolygonVertices || polygon.Vertices.Count != n || polygon.Normals.Count != n)
        {
            return false;
        }
        Span<AVector2> placed = stackalloc AVector2[n];
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            placed[i] = PhysicsUnits.ToPhysics(Vector2.Transform(points[i] + offset, m));
        }
        for (var i = 0; i < n; i++)
        {
            var a = placed[i];
            var b = placed[(i + 1) % n];
            if (Placement2D.DistanceSquared(a, b) < MinimumEdge * MinimumEdge)
            {
                return false;
            }
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        if (MathF.Abs(area * 0.5f) < MinimumArea)
        {
            return false;
        }
        if (area < 0f)
        {
            // A mirrored placement: counter-clockwise again, as the library wants.
            placed.Reverse();
        }
        for (var i = 0; i < n; i++)
        {
            var e1 = placed[(i + 1) % n] - placed[i];
            var e2 = placed[(i + 2) % n] - placed[(i + 1) % n];
            if ((e1.X * e2.Y) - (e1.Y * e2.X) <= 0f)
            {
                return false;
            }
        }
        for (var i = 0; i < n; i++)
        {
            var edge = placed[(i + 1) % n] - placed[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            polygon.Vertices[i] = placed[i];
            polygon.Normals[i] = normal;
        }
        // Setting the density again works out the centroid and inertia of the placed outline.
        polygon.Density = polygon.Density;
        return true;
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
