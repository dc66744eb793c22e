using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Gyrex.Platform.Physics;

/// <summary>
/// A closed chain of edges through <see cref="Points"/> (the last joins the first): a wall with
/// no inside, so a ball may bounce within it. Both faces of every edge collide; the seams between
/// edges are smooth, so a ball rolling along the wall does not catch on them.
/// </summary>
public sealed class EdgeLoopCollider2D : Collider2D
{
    private Vector2[] _points = [];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points = points.ToArray();
        MarkGeometryDirty();
    }

    /// <summary>Sets the points to a regular polygon of <paramref name="edges"/> corners on a circle of <paramref name="radius"/>, first corner on +x.</summary>
    public void SetRegularPolygon(int edges, float radius, float startDegrees = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(edges, 3);
        var points = new Vector2[edges];
        for (var i = 0; i < edges; i++)
        {
            var a = (startDegrees + 360f * i / edges) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        SetPoints(points);
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var vertices = ShapeBuilder.Transform(_points, Offset, toBody);
        ShapeBuilder.RemoveNearDuplicates(vertices, closed: true);
        if (vertices.Count >= 3)
        {
            shapes.Add(new ChainShape(vertices, true));
        }
    }
}
