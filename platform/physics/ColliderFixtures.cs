using System.Numerics;
using Gyrex.Platform.Log;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Makes, keeps and drops the fixtures of colliders on their host bodies. Building is the costly
/// path, so it is the last resort: fixtures parked earlier for the same placement come back
/// first, then live ones are reshaped in place (which also keeps their contacts, so no second
/// begin), and only then new ones are built. Geometry the library would reject, or a placement
/// that is not a number, leaves the collider out and is reported once.
/// </summary>
internal sealed class ColliderFixtures
{
    private readonly ContactLedger _contacts;
    private readonly GameLog _log;
    private readonly List<Shape> _shapes = [];
    private readonly HashSet<Body> _bodiesToRefresh = [];

    public ColliderFixtures(ContactLedger contacts, GameLog log)
    {
        _contacts = contacts;
        _log = log;
    }

    /// <summary>Gives the collider fixtures for <paramref name="toBody"/>, its object's placement in the host body's frame.</summary>
    public void Build(Collider2D c, Matrix3x2 toBody)
    {
        ref var state = ref c.State;
        _shapes.Clear();
        state.BuiltPlacement = toBody;
        state.BuiltGeometryVersion = c.GeometryVersion;
        c.IsGeometryDirty = false;
        if (!Placement2D.IsFinite(toBody))
        {
            // A placement gone to NaN or infinity would poison the whole world: leave the collider out.
            Remove(c);
            ReportBadGeometry(c, "its placement is not a finite number");
            return;
        }
        var host = state.HostBody!;
        var fixtures = state.Fixtures;
        if (fixtures.Count == 0 && TryUnpark(c, host, toBody))
        {
            state.MarkOwnerMassDirty();
            return;
        }
        if (fixtures.Count > 0 && c.TryReshape(toBody, fixtures))
        {
            state.HasReportedBadGeometry = false;
            _bodiesToRefresh.Add(host);
            state.MarkOwnerMassDirty();
            return;
        }
        try
        {
            c.BuildShapes(toBody, _shapes);
        }
        catch (Exception e)
        {
            Remove(c);
            _shapes.Clear();
            ReportBadGeometry(c, e.Message);
            return;
        }
        state.HasReportedBadGeometry = false;
        if (TryUpdateInPlace(fixtures, _shapes))
        {
            _bodiesToRefresh.Add(host);
        }
        else
        {
            Remove(c);
            foreach (var shape in _shapes)
            {
                var f = host.CreateFixture(shape);
                f.Tag = c;
                ApplyMaterial(c, f);
                fixtures.Add(f);
            }
        }
        state.MarkOwnerMassDirty();
        _shapes.Clear();
    }

    /// <summary>
    /// A trigger switched off on a body that is not dynamic (a thorn lowered on the ring) keeps its
    /// fixtures where they are, made deaf to everything: the next step ends its contacts as a
    /// removal would, and switching it on again costs no new fixtures, proxies or bodies. False
    /// when the collider is of another kind or has changes waiting; nothing is changed then.
    /// </summary>
    public static bool TryQuiet(Collider2D c)
    {
        ref var state = ref c.State;
        if (!c.IsTrigger || state.Fixtures.Count == 0 || state.HostBody is not { } host || host.BodyType == BodyType.Dynamic
            || c.IsGeometryDirty || c.IsMaterialDirty)
        {
            return false;
        }
        foreach (var f in state.Fixtures)
        {
            f.CollidesWith = Category.None;
        }
        return true;
    }

    /// <summary>
    /// Lets quiet fixtures hear again, and has the broad phase look for what they overlap now, so
    /// a ball already inside begins anew. False when their body has left the world meanwhile.
    /// </summary>
    public static bool TryWake(Collider2D c, IBroadPhase broadPhase)
    {
        ref var state = ref c.State;
        if (state.HostBody is not { } host || host.World is null)
        {
            return false;
        }
        foreach (var f in state.Fixtures)
        {
            if (f.Body != host)
            {
                return false;
            }
        }
        foreach (var f in state.Fixtures)
        {
            f.CollidesWith = Category.All;
            for (var i = 0; i < f.ProxyCount; i++)
            {
                broadPhase.TouchProxy(f.Proxies[i].ProxyId);
            }
        }
        return true;
    }

    /// <summary>
    /// Takes the collider's fixtures off their body and puts the same ones back: the library drops
    /// their contacts, the ledger forgets them, and whatever they overlap begins again.
    /// </summary>
    public void Reattach(Collider2D c)
    {
        ref var state = ref c.State;
        var host = state.HostBody!;
        foreach (var f in state.Fixtures)
        {
            host.Remove(f);
            host.Add(f);
            ApplyMaterial(c, f);
        }
        _contacts.Forget(state.Id);
        state.MarkOwnerMassDirty();
    }

    /// <summary>Takes the fixtures off their body but keeps them, for a collider that leaves the world and may come back as it was.</summary>
    public void Park(Collider2D c)
    {
        ref var state = ref c.State;
        if (state.Fixtures.Count > 0 && !c.IsGeometryDirty && state.HostBody is { } body)
        {
            (state.Parked ??= new ParkedFixtures()).Keep(state.Fixtures, body, state.BuiltPlacement, state.BuiltGeometryVersion);
        }
        Remove(c);
    }

    public void Remove(Collider2D c)
    {
        ref var state = ref c.State;
        if (state.Fixtures.Count == 0)
        {
            return;
        }
        foreach (var f in state.Fixtures)
        {
            f.Body?.Remove(f);
        }
        state.Fixtures.Clear();
        state.MarkOwnerMassDirty();
        _contacts.Forget(state.Id);
    }

    /// <summary>Brings trigger flag, friction and restitution to every fixture after the collider changed them.</summary>
    public static void ApplyMaterial(Collider2D c)
    {
        foreach (var f in c.State.Fixtures)
        {
            ApplyMaterial(c, f);
        }
        c.IsMaterialDirty = false;
    }

    /// <summary>Shapes changed in place: the broad phase must see their new bounds this step.</summary>
    public void RefreshReshapedBodies()
    {
        if (_bodiesToRefresh.Count == 0)
        {
            return;
        }
        foreach (var body in _bodiesToRefresh)
        {
            body.SetTransform(body.Position, body.Rotation);
        }
        _bodiesToRefresh.Clear();
    }

    /// <summary>Puts back fixtures kept for exactly this body, geometry and placement.</summary>
    private static bool TryUnpark(Collider2D c, Body host, in Matrix3x2 toBody)
    {
        ref var state = ref c.State;
        if (state.Parked is not { } parked || !parked.TryTake(host, c.GeometryVersion, toBody, state.Fixtures))
        {
            return false;
        }
        foreach (var f in state.Fixtures)
        {
            host.Add(f);
            ApplyMaterial(c, f);
        }
        return true;
    }

    /// <summary>Same kinds and count: reshape the live fixtures, which keeps their contacts (no second begin).</summary>
    private static bool TryUpdateInPlace(List<Fixture> fixtures, List<Shape> shapes)
    {
        if (fixtures.Count != shapes.Count || fixtures.Count == 0)
        {
            return false;
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            var old = fixtures[i].Shape;
            if (old.ShapeType != shapes[i].ShapeType || old is ChainShape)
            {
                return false;
            }
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            switch (fixtures[i].Shape, shapes[i])
            {
                case (CircleShape old, CircleShape fresh):
                    old.Radius = fresh.Radius;
                    old.Position = fresh.Position;
                    break;
                case (PolygonShape old, PolygonShape fresh):
                    old.Vertices = fresh.Vertices;
                    break;
            }
        }
        return true;
    }

    private static void ApplyMaterial(Collider2D c, Fixture f)
    {
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
    }

    private void ReportBadGeometry(Collider2D c, string why)
    {
        if (!c.State.HasReportedBadGeometry)
        {
            c.State.HasReportedBadGeometry = true;
            _log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' is left out of the physics world: {why}.", c.GameObject.Name);
        }
    }
}
