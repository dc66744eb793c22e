namespace Gyrex.Platform.Physics;

/// <summary>
/// A component that hears its object's colliders begin touching others. Contacts reach the
/// components of the collider's object and, when the collider is carried by a body on another
/// object, that object's too: after the physics step, in component order, enabled ones only.
/// </summary>
public interface ICollisionHandler
{
    /// <summary>A non-trigger collider of this object began touching another one.</summary>
    void OnCollisionBegin(Collision2D collision);
}

/// <summary>A component that hears trigger overlaps of its object's colliders, delivered as collisions are.</summary>
public interface ITriggerHandler
{
    /// <summary>A trigger collider began overlapping a collider of this object, or the reverse.</summary>
    void OnTriggerBegin(Collider2D other);
}
