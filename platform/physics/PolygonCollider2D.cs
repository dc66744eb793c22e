using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// A filled outline in local units, either winding. Concave outlines, or ones with more corners
/// than a convex piece may have, are split into convex pieces that act as one collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points = points.ToArray();
        MarkGeometryDirty();
    }

    internal override bool TryReshape(in Matrix3x2 toBody, List<Fixture> fixtures) =>
        fixtures.Count == 1 && fixtures[0].Shape is PolygonShape polygon && ShapeBuilder.TryPlaceConvex(polygon, _points, Offset, toBody);

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        if (_points.Length >= 3)
        {
            ShapeBuilder.AddPolygon(ShapeBuilder.Transform(_points, Offset, toBody), shapes);
        }
    }
}
