using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Physics;

/// <summary>A 2D collider attached to a scene object.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision-begin handler receives: the other side of the contact.</summary>
public sealed class Collision2D
{
    public Collision2D(GameObject other, Collider2D otherCollider)
    {
        GameObject = other;
        Collider = otherCollider;
    }

    public GameObject GameObject { get; }

    public Collider2D Collider { get; }

    public string Tag => GameObject.Tag;
}
