using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Physics;

/// <summary>
/// What a collision-begin handler receives: the other side of the contact. A value, so a bounce
/// a second costs no garbage and a handler may keep it.
/// </summary>
public readonly struct Collision2D
{
    public Collision2D(GameObject other, Collider2D otherCollider)
    {
        GameObject = other;
        Collider = otherCollider;
    }

    /// <summary>The object carrying the other collider (its tag is the one the game compares).</summary>
    public GameObject GameObject { get; }

    public Collider2D Collider { get; }

    /// <summary>The body the other collider belongs to; null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public string Tag => GameObject.Tag;

    /// <summary>Where the two first touched, world units.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Unit normal of the touching surfaces, pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; init; }

    /// <summary>Velocity of the other side relative to this one at the contact point, just before the impact was resolved.</summary>
    public Vector2 RelativeVelocity { get; init; }
}
