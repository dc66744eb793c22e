using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>A disc of <see cref="Radius"/> local units around the object's origin plus the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = Math.Max(0f, value); MarkGeometryDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var r = _radius * ScaleOf(toBody);
        if (r <= 1e-5f)
        {
            return;
        }
        var circle = new CircleShape(r, 1f)
        {
            Position = PhysicsUnits.ToPhysics(Vector2.Transform(Offset, toBody)),
        };
        shapes.Add(circle);
    }

    // A scaled or moved disc (a pickup's pulse) is the same shape with a new radius and centre.
    internal override bool TryReshape(in Matrix3x2 toBody, List<Fixture> fixtures)
    {
        var r = _radius * ScaleOf(toBody);
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle || r <= 1e-5f)
        {
            return false;
        }
        circle.Radius = r;
        circle.Position = PhysicsUnits.ToPhysics(Vector2.Transform(Offset, toBody));
        return true;
    }
}
