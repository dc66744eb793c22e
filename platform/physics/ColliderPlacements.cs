using System.Numerics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Puts each collider where its object is. A collider belongs to the nearest registered body on
/// its object or an ancestor, and its fixtures sit in that body's frame; without one it has a
/// static body of its own that is moved to the object. A collider whose chain of placements up
/// to its body is unchanged costs a sum of versions and nothing else.
/// </summary>
internal sealed class ColliderPlacements
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly ColliderFixtures _fixtures;

    public ColliderPlacements(PhysicsWorld owner, World world, ColliderFixtures fixtures)
    {
        _owner = owner;
        _world = world;
        _fixtures = fixtures;
    }

    /// <param name="colliders">Every collider of the world; only those whose placement, shape or material changed are touched.</param>
    /// <param name="structureVersion">Changes whenever a body joins or leaves, so owners are looked up again.</param>
    public void Sync(List<Collider2D> colliders, int structureVersion)
    {
        foreach (var c in colliders)
        {
            ref var state = ref c.State;
            if (state.OwnerStructureVersion != structureVersion)
            {
                ResolveOwner(c, structureVersion);
            }
            var owner = state.Owner;
            int key;
            if (owner is not null)
            {
                if (!TryChainKey(c.GameObject, owner.GameObject, out key))
                {
                    // Re-parented away from its body: find the new one.
                    ResolveOwner(c, structureVersion);
                    owner = state.Owner;
                    key = owner is null ? c.Transform.WorldVersion : TryChainKey(c.GameObject, owner.GameObject, out var k) ? k : 0;
                }
            }
            else
            {
                key = c.Transform.WorldVersion;
            }
            var frameVersion = owner?.FrameVersion ?? 0;
            if (!c.IsGeometryDirty && !c.IsMaterialDirty && key == state.PlacementKey && frameVersion == state.OwnerFrameVersion)
            {
                continue;
            }
            var world = Placement2D.ToAffine(c.Transform.LocalToWorld);
            Matrix3x2 toBody;
            if (owner is not null)
            {
                toBody = world * owner.InverseFrame;
            }
            else
            {
                var angle = MathF.Atan2(world.M12, world.M11);
                var frame = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(world.M31, world.M32);
                Matrix3x2.Invert(frame, out var inverse);
                toBody = world * inverse;
                var host = state.HostBody!;
                var position = new AVector2(world.M31, world.M32);
                if (Placement2D.DistanceSquared(position, host.Position) > Placement2D.Tolerance * Placement2D.Tolerance
                    || MathF.Abs(Rotations.WrapRadians(angle - host.Rotation)) > Placement2D.Tolerance)
                {
                    host.SetTransform(position, angle);
                }
            }
            if (c.IsGeometryDirty || !Placement2D.NearlyEqual(toBody, state.BuiltPlacement))
            {
                _fixtures.Build(c, toBody);
            }
            if (c.IsMaterialDirty)
            {
                ColliderFixtures.ApplyMaterial(c);
            }
            state.PlacementKey = key;
            state.OwnerFrameVersion = frameVersion;
        }
        _fixtures.RefreshReshapedBodies();
    }

    /// <summary>Moves the collider's fixtures to the body it now belongs to, or to a static body of its own.</summary>
    private void ResolveOwner(Collider2D c, int structureVersion)
    {
        ref var state = ref c.State;
        Rigidbody2D? owner = null;
        for (var o = c.GameObject; o is not null && owner is null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D rb && rb.Body is not null && rb.World == _owner)
                {
                    owner = rb;
                    break;
                }
            }
        }
        state.OwnerStructureVersion = structureVersion;
        if (owner == state.Owner && state.HostBody is not null)
        {
            return;
        }
        _fixtures.Remove(c);
        if (state.Owner is null && state.HostBody is not null)
        {
            _world.Remove(state.HostBody);
        }
        state.Owner = owner;
        if (owner is not null)
        {
            state.HostBody = owner.Body;
        }
        else
        {
            var m = c.Transform.LocalToWorld;
            state.HostBody = _world.CreateBody(new AVector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11), BodyType.Static);
        }
        c.IsGeometryDirty = true;
    }

    /// <summary>Sums the placement versions from the collider's object up to its body's; false when the body is no longer an ancestor.</summary>
    private static bool TryChainKey(GameObject from, GameObject bodyObject, out int key)
    {
        key = 0;
        for (var o = from; o is not null; o = o.Parent)
        {
            if (o == bodyObject)
            {
                return true;
            }
            key += o.Transform.LocalVersion + o.ParentVersion;
        }
        return false;
    }
}
