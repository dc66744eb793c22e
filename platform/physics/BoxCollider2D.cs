/*
 * Turns a size into four corners around the origin, which either become a new polygon or are
 * fitted into the live one, sparing a rebuild.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units centred on the object's origin plus the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        // Negative components become 0, and even an equal value marks the geometry dirty.
        set { _size = Vector2.Max(value, Vector2.Zero); MarkGeometryDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        // Half extents: size (2, 1) gives corners from (-1, -0.5) to (1, 0.5).
        var h = _size / 2f;
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        ShapeBuilder.AddPolygon(ShapeBuilder.Transform(corners, Offset, toBody), shapes);
    }

    internal override bool TryReshape(in Matrix3x2 toBody, List<Fixture> fixtures)
    {
        var h = _size / 2f;
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        // False sends ColliderFixtures.Build on to BuildShapes.
        return fixtures.Count == 1 && fixtures[0].Shape is PolygonShape polygon && ShapeBuilder.TryPlaceConvex(polygon, corners, Offset, toBody);
    }
}
