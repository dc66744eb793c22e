using System.Numerics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by code (velocity, <see cref="Rigidbody2D.MoveRotation"/>); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move in the simulation.</summary>
    Static,
}

/// <summary>
/// A body of the physics world on its object. The object's placement follows the body after each
/// physics step; setting the placement from code teleports the body. Angles are degrees,
/// counter-clockwise positive, velocities world units per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _isRotationFrozen;
    private bool _isContinuous = true;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }
            _bodyType = value;
            if (Body is not null)
            {
                Body.BodyType = ToPhysics(value);
                IsMassDirty = true;
            }
        }
    }

    /// <summary>A kinematic body is moved by code only; clearing the flag makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass of a dynamic body; its colliders share it in proportion to their area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            }
            _mass = value;
            IsMassDirty = true;
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (Body is not null) { Body.LinearDamping = _linearDamping; } }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (Body is not null) { Body.AngularDamping = _angularDamping; } }
    }

    public bool IsRotationFrozen
    {
        get => _isRotationFrozen;
        set { _isRotationFrozen = value; if (Body is not null) { Body.FixedRotation = value; } }
    }

    /// <summary>Sweeps the body between steps so a fast body cannot pass through thin walls, moving ones included.</summary>
    public bool IsContinuous
    {
        get => _isContinuous;
        set { _isContinuous = value; if (Body is not null) { Body.IsBullet = value; } }
    }

    public Vector2 Velocity
    {
        get => Body is null ? _velocity : PhysicsUnits.FromPhysics(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = PhysicsUnits.ToPhysics(value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : PhysicsUnits.FromPhysicsAngle(Body.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = PhysicsUnits.ToPhysicsAngle(value);
            }
        }
    }

    /// <summary>World position of the body (its object's origin).</summary>
    public Vector2 Position
    {
        get => Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : PhysicsUnits.FromPhysics(Body.Position);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Current angle of the body about the screen axis, degrees in [0, 360). Setting it teleports.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.Angle : Rotations.NormalizeDegrees(PhysicsUnits.FromPhysicsAngle(Body.Rotation));
        set
        {
            var delta = Rotations.WrapDegrees(value - Transform.Angle);
            Transform.Rotation = Rotations.FromAngle(delta) * Transform.Rotation;
            RotationTarget = null;
        }
    }

    // World bookkeeping: what this body asks of the next step (targets, force, mass) and what the step keeps of it.
    internal Body? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>
    /// Its body while it is out of the world but not destroyed: switched off in the library, with
    /// its colliders' fixtures kept on it, so the body and its colliders come back as they were
    /// (the ring leaves with the playing field at the end of every run).
    /// </summary>
    internal Body? KeptBody { get; set; }

    internal bool IsMassDirty { get; set; } = true;

    /// <summary>The placement version the body last agreed with; a different one means code moved the object.</summary>
    internal int SyncedVersion { get; set; } = int.MinValue;

    /// <summary>Bumped when the object's scale or mirroring (what the body frame leaves out) changed.</summary>
    internal int FrameVersion { get; set; }

    internal Matrix3x2 FrameResidual { get; set; } = Matrix3x2.Identity;

    internal Matrix3x2 InverseFrame { get; set; } = Matrix3x2.Identity;

    internal float? RotationTarget { get; set; }

    /// <summary>Set by <see cref="PlaceTurn"/>: the next step places the body from its object's angle alone.</summary>
    internal bool IsTurnPlacementDue { get; set; }

    internal Vector2? PositionTarget { get; set; }

    internal Vector2 PendingForce { get; set; }

    /// <summary>
    /// Adds an impulse (mass × velocity change) at the centre of mass, at once: the velocity
    /// changes by <paramref name="impulse"/> / <see cref="Mass"/>.
    /// </summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body is not null && _bodyType == RigidbodyType2D.Dynamic)
        {
            BodyMass.Ensure(this);
            Body.ApplyLinearImpulse(PhysicsUnits.ToPhysics(impulse));
        }
        else if (_bodyType == RigidbodyType2D.Dynamic)
        {
            _velocity += impulse / _mass;
        }
    }

    /// <summary>A force in world units (mass × units / s²) applied through the next physics step.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>
    /// Turns a kinematic body to <paramref name="degrees"/> through angular velocity over this
    /// frame's physics steps, so contacts see a turning wall rather than a jump. The shorter way
    /// round is taken; a later call in the same frame replaces the target.
    /// </summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "The target angle must be a finite number.");
        }
        RotationTarget = degrees;
    }

    /// <summary>
    /// Teleports the body to <paramref name="degrees"/> as a body newly made at that angle would
    /// stand, forgetting the turns it made before, so that what follows depends on the angle alone.
    /// </summary>
    public void PlaceTurn(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "The angle must be a finite number.");
        }
        Transform.Angle = degrees;
        RotationTarget = null;
        SyncedVersion = int.MinValue;
        IsTurnPlacementDue = true;
    }

    /// <summary>As <see cref="MoveRotation"/> for the position (world units).</summary>
    public void MovePosition(Vector2 position) => PositionTarget = position;

    protected internal override void OnEnable() => Engine.Service<PhysicsWorld>().Register(this);

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = PhysicsUnits.FromPhysics(Body.LinearVelocity);
            _angularVelocity = PhysicsUnits.FromPhysicsAngle(Body.AngularVelocity);
        }
        World?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if (KeptBody is not null)
        {
            Engine.Service<PhysicsWorld>().DropKept(this);
        }
    }

    internal Vector2 StoredVelocity => _velocity;

    internal float StoredAngularVelocity => _angularVelocity;

    internal static BodyType ToPhysics(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
