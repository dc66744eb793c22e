using System.Buffers;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Which pairs of colliders touch, and the begins still to be told. The library reports a contact
/// per pair of fixtures (a concave polygon or an edge loop is several), so each pair of colliders
/// is counted: it begins once, when its first contact does, and can begin again only after its
/// last contact has ended or its fixtures were taken out. Begins are collected during the step
/// and told after it, when the world may be changed by their handlers, in the order the library
/// would tell them had it kept a contact for every pair of grown bounds (see
/// <see cref="FlatBroadPhase"/>): the order decides, say, whether a thorn or the wall is met first.
/// </summary>
internal sealed class ContactLedger
{
    private readonly PhysicsWorld _world;
    private readonly FlatBroadPhase _broadPhase;
    private readonly Dictionary<long, int> _touching = [];
    private readonly List<long> _staleKeys = [];
    private List<BegunContact> _begun = [];
    private List<BegunContact> _dispatching = [];

    public ContactLedger(PhysicsWorld world, FlatBroadPhase broadPhase)
    {
        _world = world;
        _broadPhase = broadPhase;
    }

    public bool OnContactBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
        {
            return true;
        }
        var key = PairKey(a.State.Id, b.State.Id);
        _touching.TryGetValue(key, out var count);
        _touching[key] = count + 1;
        if (count > 0)
        {
            return true;
        }
        var point = Vector2.Zero;
        var normal = Vector2.Zero;
        var relative = Vector2.Zero;
        if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n, out var points);
            var p = points[0];
            point = PhysicsUnits.FromPhysics(p);
            normal = PhysicsUnits.FromPhysics(n);
            relative = PhysicsUnits.FromPhysics(contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(p) - contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(p));
        }
        _begun.Add(new BegunContact(a, b, point, normal, relative, _broadPhase.IsInCollidePass, _broadPhase.OrderOf(contact)));
        return true;
    }

    public void OnContactEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b)
        {
            return;
        }
        var key = PairKey(a.State.Id, b.State.Id);
        if (_touching.TryGetValue(key, out var count))
        {
            if (count <= 1)
            {
                _touching.Remove(key);
            }
            else
            {
                _touching[key] = count - 1;
            }
        }
    }

    /// <summary>
    /// Drops every pair of a collider whose fixtures were removed: that ended their contacts
    /// without an end being reported, and a count left over would block a later begin.
    /// </summary>
    public void Forget(int colliderId)
    {
        if (_touching.Count == 0)
        {
            return;
        }
        foreach (var key in _touching.Keys)
        {
            if ((int)(key >> 32) == colliderId || (int)key == colliderId)
            {
                _staleKeys.Add(key);
            }
        }
        foreach (var key in _staleKeys)
        {
            _touching.Remove(key);
        }
        _staleKeys.Clear();
    }

    /// <summary>Tells both sides of every contact that began in the step, unless one side has gone meanwhile.</summary>
    public void Dispatch()
    {
        if (_begun.Count == 0)
        {
            return;
        }
        // Handlers may start more contacts (teleports, new colliders); those wait for the next step.
        (_begun, _dispatching) = (_dispatching, _begun);
        SortCollidePass(_dispatching);
        foreach (var contact in _dispatching)
        {
            var a = contact.A;
            var b = contact.B;
            if (!IsLive(a) || !IsLive(b))
            {
                continue;
            }
            if (a.IsTrigger || b.IsTrigger)
            {
                Deliver(a, b, collision: null);
                Deliver(b, a, collision: null);
            }
            else
            {
                Deliver(a, b, new Collision2D(b.GameObject, b) { Point = contact.Point, Normal = -contact.Normal, RelativeVelocity = contact.RelativeVelocity });
                Deliver(b, a, new Collision2D(a.GameObject, a) { Point = contact.Point, Normal = contact.Normal, RelativeVelocity = -contact.RelativeVelocity });
            }
        }
        _dispatching.Clear();
    }

    /// <summary>To the components of the collider's object and, when it is another, of its body's object.</summary>
    private static void Deliver(Collider2D receiver, Collider2D other, Collision2D? collision)
    {
        var own = receiver.GameObject.Components;
        var bodyObject = receiver.State.Owner?.GameObject;
        var carried = bodyObject is not null && bodyObject != receiver.GameObject ? bodyObject.Components : null;
        var count = own.Count + (carried?.Count ?? 0);
        // A handler may add or remove components; the ones there when the contact began are told.
        var recipients = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < own.Count; i++)
        {
            recipients[i] = own[i];
        }
        for (var i = own.Count; i < count; i++)
        {
            recipients[i] = carried![i - own.Count];
        }
        var scene = receiver.GameObject.Scene;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = recipients[i];
                if (component.IsDestroyed || !component.Enabled)
                {
                    continue;
                }
                if (collision is { } hit)
                {
                    if (component is ICollisionHandler)
                    {
                        scene.Invoke(component, hit, static (x, h) => ((ICollisionHandler)x).OnCollisionBegin(h));
                    }
                }
                else if (component is ITriggerHandler)
                {
                    scene.Invoke(component, other, static (x, o) => ((ITriggerHandler)x).OnTriggerBegin(o));
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(recipients, clearArray: true);
        }
    }

    private bool IsLive(Collider2D c)
    {
        if (c.State.World != _world || !c.IsActiveAndEnabled)
        {
            return false;
        }
        for (var o = c.GameObject; o is not null; o = o.Parent)
        {
            if (o.IsDestroyPending || o.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The collide pass's begins come first in a step, newest contact first; a trigger's contact
    /// made late, when its shapes came near, is put back where its pair was first made. Stable,
    /// and without allocation: a step has a few begins at most.
    /// </summary>
    private static void SortCollidePass(List<BegunContact> begun)
    {
        var end = 0;
        while (end < begun.Count && begun[end].IsInCollidePass)
        {
            end++;
        }
        for (var i = 1; i < end; i++)
        {
            var item = begun[i];
            var j = i - 1;
            while (j >= 0 && begun[j].Order < item.Order)
            {
                begun[j + 1] = begun[j];
                j--;
            }
            begun[j + 1] = item;
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private readonly record struct BegunContact(Collider2D A, Collider2D B, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity, bool IsInCollidePass, long Order);
}
