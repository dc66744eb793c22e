using System.Buffers;
using System.Numerics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// The one physics world of an engine. It runs in the frame's physics phase on a fixed step of
/// scaled game time (<see cref="Time.GameTime.FixedDeltaTime"/>) with an accumulator, so a time
/// scale of 0 stands it still, and at most <see cref="MaxStepsPerFrame"/> steps run in a frame
/// (time beyond that is dropped rather than caught up). Each step: placements changed by code
/// are pushed into the world, kinematic targets become velocities, the world steps, bodies write
/// their placements back, and the contacts that began are delivered to both objects.
/// Gravity is zero unless set: the game's ball flies straight between bounces.
/// </summary>
public sealed class PhysicsWorld : IPlacedFrameSystem, IEngineService<PhysicsWorld>
{
    private const float PlacementTolerance = 1e-5f;

    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly Dictionary<long, int> _touching = [];
    private List<BegunContact> _begun = [];
    private List<BegunContact> _dispatching = [];
    private readonly List<Shape> _shapes = [];
    private readonly List<long> _staleKeys = [];
    private readonly HashSet<Body> _bodiesToRefresh = [];
    private int _structureVersion;
    private int _nextColliderId = 1;
    private double _accumulator;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World(new FlatBroadPhase()) { Gravity = AVector2.Zero };
        _world.ContactManager.BeginContact = OnContactBegin;
        _world.ContactManager.EndContact = OnContactEnd;
    }

    /// <summary>World units per second squared; applied to dynamic bodies times their gravity scale.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>
    /// Upper bound of fixed steps in one frame; a longer frame loses the rest of its time. The
    /// default covers the longest frame the clock lets through (0.1 s) at the default 1/120 s step.
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 12;

    public long StepCount { get; private set; }

    /// <summary>
    /// Bytes the physics library allocated inside its own steps, for benchmarks: its continuous
    /// collision takes a new array for every time-of-impact query, which nothing here can avoid.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    public int StepsLastFrame { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Made on first request, so a scene with a collider always has a world.</summary>
    public static PhysicsWorld Create(Engine engine) => new(engine);

    public FramePhase Phase => FramePhase.Physics;

    public int OrderInPhase => FrameOrder.Main;

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        StepsLastFrame = 0;
        var fixedStep = _engine.Time.FixedDeltaTime;
        var dt = _engine.Time.DeltaTime;
        if (!(dt > 0f) || !(fixedStep > 0f))
        {
            return;
        }
        _accumulator += dt;
        // The small slack keeps 1/60 s from counting as 1.9999 steps of 1/120 s.
        var steps = (int)Math.Floor(_accumulator / fixedStep + 1e-4);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator = Math.Max(0, _accumulator - steps * (double)fixedStep);
        }
        for (var i = 0; i < steps; i++)
        {
            Step(fixedStep, steps - i);
        }
        StepsLastFrame = steps;
    }

    /// <summary>One fixed step outside the frame loop (benchmarks, tools); kinematic targets are reached in it.</summary>
    public void Step(float seconds) => Step(seconds, stepsLeftInFrame: 1);

    private void Step(float seconds, int stepsLeftInFrame)
    {
        SyncBodies(seconds, stepsLeftInFrame);
        SyncColliders();
        foreach (var rb in _bodies)
        {
            EnsureMass(rb);
            ApplyForces(rb);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(seconds);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepCount++;
        WriteBack(isLastStepOfFrame: stepsLeftInFrame == 1);
        Dispatch();
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var m = rb.Transform.LocalToWorld;
        var body = _world.CreateBody(new AVector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11), Rigidbody2D.ToPhysics(rb.BodyType));
        body.Tag = rb;
        body.SleepingAllowed = false;
        body.IsBullet = rb.IsContinuous;
        body.FixedRotation = rb.IsRotationFrozen;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.LinearVelocity = ShapeBuilder.ToPhysics(rb.StoredVelocity);
        body.AngularVelocity = rb.StoredAngularVelocity * Rotations.DegreesToRadians;
        rb.Body = body;
        rb.World = this;
        rb.SyncedVersion = int.MinValue;
        rb.IsMassDirty = true;
        CaptureFrame(rb, rb.Transform.LocalToWorld);
        rb.SyncedVersion = rb.Transform.WorldVersion;
        _bodies.Add(rb);
        _structureVersion++;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        foreach (var c in _colliders)
        {
            if (c.Owner == rb)
            {
                RemoveFixtures(c);
                c.Owner = null;
                c.HostBody = null;
                c.OwnerStructureVersion = -1;
            }
        }
        _world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.RotationTarget = null;
        rb.PositionTarget = null;
        _bodies.Remove(rb);
        _structureVersion++;
    }

    internal void Register(Collider2D c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World = this;
        c.Id = _nextColliderId++;
        c.OwnerStructureVersion = -1;
        c.IsGeometryDirty = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.World != this)
        {
            return;
        }
        if (c.Owner is not null)
        {
            ParkFixtures(c);
        }
        else
        {
            RemoveFixtures(c);
        }
        if (c.HostBody is not null && c.Owner is null)
        {
            _world.Remove(c.HostBody);
        }
        c.HostBody = null;
        c.Owner = null;
        c.World = null;
        _colliders.Remove(c);
    }

    /// <summary>Gives a dynamic body the mass asked for, spread over its colliders by area (so inertia matches).</summary>
    internal void EnsureMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (!rb.IsMassDirty || body is null)
        {
            return;
        }
        rb.IsMassDirty = false;
        if (body.BodyType != BodyType.Dynamic)
        {
            return;
        }
        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Mass;
        }
        if (area > 1e-9f)
        {
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = rb.Mass / area;
            }
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = rb.Mass;
        }
    }

    private void SyncBodies(float seconds, int stepsLeftInFrame)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var version = rb.Transform.WorldVersion;
            if (version != rb.SyncedVersion)
            {
                // Code moved the object (or an ancestor): the body jumps there.
                var m = rb.Transform.LocalToWorld;
                CaptureFrame(rb, m);
                var angle = body.Rotation + WrapRadians(MathF.Atan2(m.M12, m.M11) - body.Rotation);
                var position = new AVector2(m.M41, m.M42);
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(angle))
                {
                    // Not a place: the body stays, and the step's write-back puts the object back on it.
                    rb.SyncedVersion = version;
                    continue;
                }
                if (ShapeBuilder.DistanceSquared(position, body.Position) > PlacementTolerance * PlacementTolerance
                    || MathF.Abs(angle - body.Rotation) > PlacementTolerance)
                {
                    body.SetTransform(position, angle);
                }
                rb.SyncedVersion = version;
            }
            if (rb.BodyType == RigidbodyType2D.Static)
            {
                continue;
            }
            if (rb.RotationTarget is float targetDegrees)
            {
                var delta = WrapDegrees(targetDegrees - body.Rotation * Rotations.RadiansToDegrees) * Rotations.DegreesToRadians;
                body.AngularVelocity = delta / (stepsLeftInFrame * seconds);
            }
            if (rb.PositionTarget is Vector2 targetPosition)
            {
                var delta = targetPosition - ShapeBuilder.FromPhysics(body.Position);
                body.LinearVelocity = ShapeBuilder.ToPhysics(delta / (stepsLeftInFrame * seconds));
            }
        }
    }

    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (c.OwnerStructureVersion != _structureVersion)
            {
                ResolveOwner(c);
            }
            var owner = c.Owner;
            int key;
            if (owner is not null)
            {
                if (!TryChainKey(c.GameObject, owner.GameObject, out key))
                {
                    // Re-parented away from its body: find the new one.
                    ResolveOwner(c);
                    owner = c.Owner;
                    key = owner is null ? c.Transform.WorldVersion : TryChainKey(c.GameObject, owner.GameObject, out var k) ? k : 0;
                }
            }
            else
            {
                key = c.Transform.WorldVersion;
            }
            var frameVersion = owner?.FrameVersion ?? 0;
            if (!c.IsGeometryDirty && !c.IsMaterialDirty && key == c.PlacementKey && frameVersion == c.OwnerFrameVersion)
            {
                continue;
            }
            var world = ToAffine(c.Transform.LocalToWorld);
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
                var host = c.HostBody!;
                var position = new AVector2(world.M31, world.M32);
                if (ShapeBuilder.DistanceSquared(position, host.Position) > PlacementTolerance * PlacementTolerance
                    || MathF.Abs(WrapRadians(angle - host.Rotation)) > PlacementTolerance)
                {
                    host.SetTransform(position, angle);
                }
            }
            if (c.IsGeometryDirty || !NearlyEqual(toBody, c.BuiltPlacement))
            {
                BuildFixtures(c, toBody);
            }
            if (c.IsMaterialDirty)
            {
                foreach (var f in c.Fixtures)
                {
                    ApplyMaterial(c, f);
                }
                c.IsMaterialDirty = false;
            }
            c.PlacementKey = key;
            c.OwnerFrameVersion = frameVersion;
        }
        if (_bodiesToRefresh.Count > 0)
        {
            // Shapes changed in place: the broad phase must see their new bounds this step.
            foreach (var body in _bodiesToRefresh)
            {
                body.SetTransform(body.Position, body.Rotation);
            }
            _bodiesToRefresh.Clear();
        }
    }

    private void ResolveOwner(Collider2D c)
    {
        Rigidbody2D? owner = null;
        for (var o = c.GameObject; o is not null && owner is null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D rb && rb.Body is not null && rb.World == this)
                {
                    owner = rb;
                    break;
                }
            }
        }
        c.OwnerStructureVersion = _structureVersion;
        if (owner == c.Owner && c.HostBody is not null)
        {
            return;
        }
        RemoveFixtures(c);
        if (c.Owner is null && c.HostBody is not null)
        {
            _world.Remove(c.HostBody);
        }
        c.Owner = owner;
        if (owner is not null)
        {
            c.HostBody = owner.Body;
        }
        else
        {
            var m = c.Transform.LocalToWorld;
            c.HostBody = _world.CreateBody(new AVector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11), BodyType.Static);
        }
        c.IsGeometryDirty = true;
    }

    private void BuildFixtures(Collider2D c, Matrix3x2 toBody)
    {
        _shapes.Clear();
        c.BuiltPlacement = toBody;
        c.BuiltGeometryVersion = c.GeometryVersion;
        c.IsGeometryDirty = false;
        if (!IsFinite(toBody))
        {
            // A placement gone to NaN or infinity would poison the whole world: leave the collider out.
            RemoveFixtures(c);
            ReportBadGeometry(c, "its placement is not a finite number");
            return;
        }
        var host = c.HostBody!;
        if (c.Fixtures.Count == 0 && TryUnpark(c, host, toBody))
        {
            MarkMassDirty(c);
            return;
        }
        if (c.Fixtures.Count > 0 && c.TryReshape(toBody, c.Fixtures))
        {
            c.HasReportedBadGeometry = false;
            _bodiesToRefresh.Add(host);
            MarkMassDirty(c);
            return;
        }
        try
        {
            c.BuildShapes(toBody, _shapes);
        }
        catch (Exception e)
        {
            RemoveFixtures(c);
            _shapes.Clear();
            ReportBadGeometry(c, e.Message);
            return;
        }
        c.HasReportedBadGeometry = false;
        if (TryUpdateInPlace(c.Fixtures, _shapes))
        {
            _bodiesToRefresh.Add(host);
        }
        else
        {
            RemoveFixtures(c);
            foreach (var shape in _shapes)
            {
                var f = host.CreateFixture(shape);
                f.Tag = c;
                ApplyMaterial(c, f);
                c.Fixtures.Add(f);
            }
        }
        MarkMassDirty(c);
        _shapes.Clear();
    }

    private static void MarkMassDirty(Collider2D c)
    {
        if (c.Owner is not null)
        {
            c.Owner.IsMassDirty = true;
        }
    }

    /// <summary>Takes the fixtures off their body but keeps them, for a collider that leaves the world and may come back as it was.</summary>
    private void ParkFixtures(Collider2D c)
    {
        if (c.Fixtures.Count > 0 && !c.IsGeometryDirty && c.HostBody is { } body)
        {
            (c.Parked ??= new ParkedFixtures()).Keep(c.Fixtures, body, c.BuiltPlacement, c.BuiltGeometryVersion);
        }
        RemoveFixtures(c);
    }

    /// <summary>Puts back fixtures kept for exactly this body, geometry and placement.</summary>
    private static bool TryUnpark(Collider2D c, Body host, in Matrix3x2 toBody)
    {
        if (c.Parked is not { } parked || !parked.TryTake(host, c.GeometryVersion, toBody, c.Fixtures))
        {
            return false;
        }
        foreach (var f in c.Fixtures)
        {
            host.Add(f);
            ApplyMaterial(c, f);
        }
        return true;
    }

    private void ReportBadGeometry(Collider2D c, string why)
    {
        if (!c.HasReportedBadGeometry)
        {
            c.HasReportedBadGeometry = true;
            _engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' is left out of the physics world: {why}.", c.GameObject);
        }
    }

    private static bool IsFinite(in Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21)
        && float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32);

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

    private void RemoveFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0)
        {
            return;
        }
        foreach (var f in c.Fixtures)
        {
            f.Body?.Remove(f);
        }
        c.Fixtures.Clear();
        MarkMassDirty(c);
        // Removing fixtures ends their contacts; anything left over would block a later begin.
        if (_touching.Count > 0)
        {
            foreach (var key in _touching.Keys)
            {
                if ((int)(key >> 32) == c.Id || (int)key == c.Id)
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
    }

    private static void ApplyMaterial(Collider2D c, Fixture f)
    {
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
    }

    private void ApplyForces(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (body.BodyType != BodyType.Dynamic)
        {
            rb.PendingForce = Vector2.Zero;
            return;
        }
        var force = rb.PendingForce + Gravity * (rb.GravityScale * rb.Mass);
        rb.PendingForce = Vector2.Zero;
        if (force != Vector2.Zero)
        {
            body.ApplyForce(ShapeBuilder.ToPhysics(force));
        }
    }

    private void WriteBack(bool isLastStepOfFrame)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.RotationTarget is float target && isLastStepOfFrame)
            {
                // Land exactly on the target and stop: the turn belonged to this frame only.
                var exact = body.Rotation + WrapDegrees(target - body.Rotation * Rotations.RadiansToDegrees) * Rotations.DegreesToRadians;
                body.SetTransform(body.Position, exact);
                body.AngularVelocity = 0f;
                rb.RotationTarget = null;
            }
            if (rb.PositionTarget is Vector2 targetPosition && isLastStepOfFrame)
            {
                body.SetTransform(ShapeBuilder.ToPhysics(targetPosition), body.Rotation);
                body.LinearVelocity = AVector2.Zero;
                rb.PositionTarget = null;
            }
        }
        // Twice when bodies are nested: a parent body's move drags its child's placement along.
        var passes = _bodies.Count > 1 ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            foreach (var rb in _bodies)
            {
                var body = rb.Body!;
                if (body.BodyType == BodyType.Static)
                {
                    continue;
                }
                var t = rb.Transform;
                var p = t.Position;
                var bp = body.Position;
                // Written as "not within" so that a NaN placement is replaced too.
                if (!(MathF.Abs(p.X - bp.X) <= 1e-6f && MathF.Abs(p.Y - bp.Y) <= 1e-6f))
                {
                    t.Position = new Vector3(bp.X, bp.Y, float.IsFinite(p.Z) ? p.Z : 0f);
                }
                var degrees = body.Rotation * Rotations.RadiansToDegrees;
                var current = t.Angle;
                if (!float.IsFinite(current))
                {
                    t.Rotation = Rotations.FromAngle(degrees);
                }
                else
                {
                    var delta = WrapDegrees(degrees - current);
                    if (MathF.Abs(delta) > 1e-5f)
                    {
                        t.Rotation = Rotations.FromAngle(delta) * t.Rotation;
                    }
                }
            }
        }
        foreach (var rb in _bodies)
        {
            var version = rb.Transform.WorldVersion;
            if (version != rb.SyncedVersion)
            {
                CaptureFrame(rb, rb.Transform.LocalToWorld);
                rb.SyncedVersion = version;
            }
        }
    }

    private static void CaptureFrame(Rigidbody2D rb, Matrix4x4 localToWorld)
    {
        var world = ToAffine(localToWorld);
        var frame = Matrix3x2.CreateRotation(MathF.Atan2(world.M12, world.M11)) * Matrix3x2.CreateTranslation(world.M31, world.M32);
        Matrix3x2.Invert(frame, out var inverse);
        rb.InverseFrame = inverse;
        var residual = world * inverse;
        if (!NearlyEqual(residual, rb.FrameResidual))
        {
            rb.FrameResidual = residual;
            rb.FrameVersion++;
        }
    }

    private bool OnContactBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
        {
            return true;
        }
        var key = PairKey(a.Id, b.Id);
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
            point = ShapeBuilder.FromPhysics(p);
            normal = ShapeBuilder.FromPhysics(n);
            relative = ShapeBuilder.FromPhysics(contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(p) - contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(p));
        }
        _begun.Add(new BegunContact(a, b, point, normal, relative));
        return true;
    }

    private void OnContactEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b)
        {
            return;
        }
        var key = PairKey(a.Id, b.Id);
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

    private void Dispatch()
    {
        if (_begun.Count == 0)
        {
            return;
        }
        // Handlers may start more contacts (teleports, new colliders); those wait for the next step.
        (_begun, _dispatching) = (_dispatching, _begun);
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
        var bodyObject = receiver.Owner?.GameObject;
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
                    scene.Invoke(component, hit, static (x, h) => x.OnCollisionBegin(h));
                }
                else
                {
                    scene.Invoke(component, other, static (x, o) => x.OnTriggerBegin(o));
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
        if (c.World != this || !c.IsActiveAndEnabled)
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

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The screen-plane part of a placement: x/y of the transformed point, z dropped.</summary>
    internal static Matrix3x2 ToAffine(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    internal static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < PlacementTolerance && MathF.Abs(a.M12 - b.M12) < PlacementTolerance
        && MathF.Abs(a.M21 - b.M21) < PlacementTolerance && MathF.Abs(a.M22 - b.M22) < PlacementTolerance
        && MathF.Abs(a.M31 - b.M31) < PlacementTolerance && MathF.Abs(a.M32 - b.M32) < PlacementTolerance;

    /// <summary>An angle difference in degrees brought into (-180, 180].</summary>
    internal static float WrapDegrees(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }

    internal static float WrapRadians(float radians) => WrapDegrees(radians * Rotations.RadiansToDegrees) * Rotations.DegreesToRadians;

    internal static float NormalizeDegrees(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private readonly record struct BegunContact(Collider2D A, Collider2D B, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);
}
