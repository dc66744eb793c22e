using System.Numerics;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Placement of an object relative to its parent. Positions are world units, x right, y up,
/// z toward the viewer is negative (z is kept but drives nothing: 2D code ignores it and draw
/// order comes from sorting orders). Rotations are full quaternions so that mirrored "look"
/// rotations keep their handedness; 2D code reads the angle about the screen axis in degrees,
/// counter-clockwise positive.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    /// <summary>Bumped on every change of this placement only; an ancestor's move shows in <see cref="WorldVersion"/>.</summary>
    internal int LocalVersion { get; private set; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalVersion++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); LocalVersion++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; LocalVersion++; }
    }

    /// <summary>Local rotation about the screen axis, degrees in [0, 360).</summary>
    public float LocalAngle
    {
        get => Rotations.AngleAboutScreen(_localRotation);
        set => LocalRotation = Rotations.FromAngle(value);
    }

    /// <summary>
    /// Sum of the versions up the chain: grows whenever the world matrix may have changed (every
    /// local change adds one, and re-parenting lifts the sum past its old value), so it never
    /// returns to a value it had.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            var sum = 0;
            for (var t = this; t is not null; t = t.Parent)
            {
                sum += t.LocalVersion + t.GameObject.ParentVersion;
            }
            return sum;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }
            return m;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                q = p._localRotation * q;
            }
            return q;
        }
        set
        {
            var parentRotation = Parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Inverse(parentRotation) * value;
        }
    }

    /// <summary>World rotation about the screen axis, degrees in [0, 360).</summary>
    public float Angle
    {
        get => Rotations.AngleAboutScreen(Rotation);
        set => Rotation = Rotations.FromAngle(value);
    }

    /// <summary>Turns the placement about its own forward (screen) axis.</summary>
    public void RotateAboutForward(float degrees) => LocalRotation = _localRotation * Rotations.FromAngle(degrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }
}
