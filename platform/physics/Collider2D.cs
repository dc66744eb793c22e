using System.Numerics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// A 2D collider attached to a scene object. Its geometry is given in the object's local units
/// and follows the object through the hierarchy: the world sees it where the object's
/// local-to-world placement puts it, projected onto the screen plane (scale and mirroring
/// included). It belongs to the nearest <see cref="Rigidbody2D"/> on its object or an ancestor,
/// or is static when there is none. A disabled collider, or one on an inactive object, is out
/// of the world and raises nothing.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _restitution;
    private Vector2 _offset;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; MarkMaterialDirty(); }
    }

    /// <summary>Coulomb friction, 0 and up; two colliders combine as the geometric mean.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); MarkMaterialDirty(); }
    }

    /// <summary>Bounciness, 0 (none) to 1 (fully elastic); two colliders combine as the larger.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); MarkMaterialDirty(); }
    }

    /// <summary>Shift of the geometry in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; MarkGeometryDirty(); }
    }

    /// <summary>The body this collider moves with; null while it is static or out of the world.</summary>
    public Rigidbody2D? AttachedRigidbody => State.IsQuiet ? null : State.Owner;

    private ColliderState _state = new();

    internal ref ColliderState State => ref _state;

    /// <summary>The fixtures this collider has in the world now.</summary>
    internal IReadOnlyList<Fixture> Fixtures => State.Fixtures;

    /// <summary>Counts changes of the local geometry, so parked fixtures are known to be still right.</summary>
    internal int GeometryVersion { get; private set; }

    /// <summary>Set when the geometry changed or the fixtures must be built anew; the world clears it once they are.</summary>
    internal bool IsGeometryDirty { get; set; } = true;

    /// <summary>Set when trigger flag, friction or restitution changed; the world clears it once the fixtures have them.</summary>
    internal bool IsMaterialDirty { get; set; }

    protected void MarkGeometryDirty()
    {
        IsGeometryDirty = true;
        GeometryVersion++;
    }

    private void MarkMaterialDirty() => IsMaterialDirty = true;

    /// <summary>
    /// Adds the shapes of this collider, in the host body's frame, to <paramref name="shapes"/>.
    /// <paramref name="toBody"/> takes the object's local x/y to that frame (row-vector convention).
    /// Adds nothing for degenerate geometry (too few points, zero area).
    /// </summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// Moves the live shapes to a new placement without building new ones, when the kind of
    /// collider allows it; false leaves them untouched and the world rebuilds them.
    /// </summary>
    internal virtual bool TryReshape(in Matrix3x2 toBody, List<Fixture> fixtures) => false;

    protected internal override void OnEnable() => Engine.Service<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => State.World?.Unregister(this);

    protected internal override void OnDestroy() => State.World?.Forget(this);

    /// <summary>What a local radius is multiplied by under <paramref name="m"/>: a circle stays a circle under non-uniform scale, sized by the larger axis.</summary>
    internal static float ScaleOf(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
