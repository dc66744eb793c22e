using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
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
    private readonly Engine _engine;
    private readonly World _world;
    private readonly FlatBroadPhase _broadPhase = new();
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    // Switched off but waiting with their fixtures on their bodies; not stepped, not placed.
    private readonly List<Collider2D> _quiet = [];
    private readonly ContactLedger _contacts;
    private readonly ColliderFixtures _fixtures;
    private readonly ColliderPlacements _placements;
    private int _structureVersion;
    private int _nextColliderId = 1;
    private double _accumulator;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World(_broadPhase) { Gravity = AVector2.Zero };
        _broadPhase.Contacts = _world.ContactManager;
        _contacts = new ContactLedger(this, _broadPhase);
        _fixtures = new ColliderFixtures(_contacts, engine.Log);
        _placements = new ColliderPlacements(this, _world, _fixtures);
        _world.ContactManager.BeginContact = _contacts.OnContactBegin;
        _world.ContactManager.EndContact = _contacts.OnContactEnd;
    }

    /// <summary>World units per second squared; applied to dynamic bodies times their gravity scale.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>
    /// Upper bound of fixed steps in one frame; a longer frame loses the rest of its time. The
    /// default covers the longest frame the clock lets through (0.1 s) at the default 1/120 s step.
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 12;

    public long StepCount { get; private set; }

    /// <summary>Steps that ran the library's continuous collision (<see cref="SweepPolicy"/> says when).</summary>
    public long SweptStepCount { get; private set; }

    /// <summary>
    /// Bytes the physics library allocated inside its own steps, for benchmarks: its continuous
    /// collision takes a new array for every time-of-impact query, so it runs only in the steps
    /// that need it, and so does its test of a trigger's contact, so the broad phase makes one
    /// only while the trigger's shape is near.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>
    /// Bytes allocated while colliders were put in place before each step, for benchmarks: mostly
    /// the library's own objects for a fixture put back on its body (a trigger switched on).
    /// </summary>
    public long PlacementAllocatedBytes { get; private set; }

    /// <summary>Bytes allocated by the contact handlers (the game's collision and trigger steps), for benchmarks.</summary>
    public long HandlerAllocatedBytes { get; private set; }

    public int StepsLastFrame { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in the library's world: those of <see cref="BodyCount"/>, kept ones and colliders' own static bodies.</summary>
    internal int LibraryBodyCount => _world.BodyList.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Contacts the library holds now, for tests.</summary>
    internal int LibraryContactCount => _world.ContactManager.ContactCount;

    /// <summary>The broad phase, for tests that compare its ways of keeping trigger contacts.</summary>
    internal FlatBroadPhase BroadPhase => _broadPhase;

    /// <summary>The physics library's code, which decides a run as much as the game's does.</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(World).Assembly;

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

    /// <summary>
    /// Forgets the part of a fixed step that earlier frames left over, so that what follows steps
    /// as it would in a world that has just been made.
    /// </summary>
    public void RestartClock() => _accumulator = 0;

    /// <summary>One fixed step outside the frame loop (benchmarks, tools); kinematic targets are reached in it.</summary>
    public void Step(float seconds) => Step(seconds, stepsLeftInFrame: 1);

    private void Step(float seconds, int stepsLeftInFrame)
    {
        BodyPlacements.Push(_bodies, seconds, stepsLeftInFrame);
        var beforeSync = GC.GetAllocatedBytesForCurrentThread();
        _placements.Sync(_colliders, _structureVersion);
        PlacementAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - beforeSync;
        foreach (var rb in _bodies)
        {
            BodyMass.Ensure(rb);
            ApplyForces(rb);
        }
        var isSwept = SweepPolicy.IsNeeded(_bodies, seconds);
        _broadPhase.BeforeStep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        lock (SweepPolicy.Gate)
        {
            Settings.ContinuousPhysics = isSwept;
            _world.Step(seconds);
        }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepCount++;
        SweptStepCount += isSwept ? 1 : 0;
        BodyPlacements.Pull(_bodies, isLastStepOfFrame: stepsLeftInFrame == 1);
        var beforeHandlers = GC.GetAllocatedBytesForCurrentThread();
        _contacts.Dispatch();
        HandlerAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - beforeHandlers;
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var m = rb.Transform.LocalToWorld;
        var position = new AVector2(m.M41, m.M42);
        var angle = MathF.Atan2(m.M12, m.M11);
        Body body;
        if (rb.KeptBody is { } kept && kept.World == _world)
        {
            body = kept;
            body.BodyType = Rigidbody2D.ToPhysics(rb.BodyType);
            body.SetTransform(position, angle);
            body.Enabled = true;
        }
        else
        {
            body = _world.CreateBody(position, angle, Rigidbody2D.ToPhysics(rb.BodyType));
        }
        rb.KeptBody = null;
        body.Tag = rb;
        body.SleepingAllowed = false;
        body.IsBullet = rb.IsContinuous;
        body.FixedRotation = rb.IsRotationFrozen;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.LinearVelocity = PhysicsUnits.ToPhysics(rb.StoredVelocity);
        body.AngularVelocity = PhysicsUnits.ToPhysicsAngle(rb.StoredAngularVelocity);
        rb.Body = body;
        rb.World = this;
        rb.SyncedVersion = int.MinValue;
        rb.IsMassDirty = true;
        BodyPlacements.CaptureFrame(rb, rb.Transform.LocalToWorld);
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
        // A body switched off, not destroyed, is kept: its colliders' fixtures wait on it, parked or quiet.
        var isKept = !rb.IsDestroyed;
        foreach (var c in _colliders)
        {
            ref var state = ref c.State;
            if (state.Owner == rb)
            {
                if (isKept)
                {
                    _fixtures.Park(c);
                }
                else
                {
                    _fixtures.Remove(c);
                }
                state.Owner = null;
                state.HostBody = null;
                state.OwnerStructureVersion = -1;
            }
        }
        if (isKept)
        {
            rb.Body.Enabled = false;
            rb.KeptBody = rb.Body;
        }
        else
        {
            DropQuiet(rb);
            _world.Remove(rb.Body);
        }
        rb.Body = null;
        rb.World = null;
        rb.RotationTarget = null;
        rb.PositionTarget = null;
        _bodies.Remove(rb);
        _structureVersion++;
    }

    internal void Register(Collider2D c)
    {
        ref var state = ref c.State;
        if (state.World == this && state.IsQuiet)
        {
            state.IsQuiet = false;
            _quiet.Remove(c);
            _colliders.Add(c);
            if (ColliderFixtures.TryWake(c, _world.ContactManager.BroadPhase))
            {
                // Its old contacts end in the first step after it went quiet; on again before that
                // (a thorn lowered and raised in one frame), it must start afresh all the same.
                if (StepCount == state.QuietSinceStep)
                {
                    _fixtures.Reattach(c);
                }
                return;
            }
            _colliders.Remove(c);
            Leave(c);
        }
        if (state.World == this)
        {
            return;
        }
        state.World = this;
        state.Id = _nextColliderId++;
        state.OwnerStructureVersion = -1;
        c.IsGeometryDirty = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        ref var state = ref c.State;
        if (state.World != this || state.IsQuiet)
        {
            return;
        }
        if (!c.IsDestroyed && ColliderFixtures.TryQuiet(c))
        {
            state.IsQuiet = true;
            state.QuietSinceStep = StepCount;
            _colliders.Remove(c);
            _quiet.Add(c);
            return;
        }
        Leave(c);
        _colliders.Remove(c);
    }

    /// <summary>A body kept out of the world is destroyed: it goes, with the fixtures that waited on it.</summary>
    internal void DropKept(Rigidbody2D rb)
    {
        if (rb.KeptBody is not { } kept)
        {
            return;
        }
        rb.KeptBody = null;
        DropQuiet(rb);
        if (kept.World == _world)
        {
            _world.Remove(kept);
        }
    }

    private void DropQuiet(Rigidbody2D rb)
    {
        for (var i = _quiet.Count - 1; i >= 0; i--)
        {
            if (_quiet[i].State.Owner == rb)
            {
                // Its body goes: the collider is simply out of the world, as any switched-off one.
                Leave(_quiet[i]);
            }
        }
    }

    /// <summary>A quiet collider destroyed: its waiting fixtures go with it.</summary>
    internal void Forget(Collider2D c)
    {
        if (c.State.World == this && c.State.IsQuiet)
        {
            Leave(c);
        }
    }

    /// <summary>Takes the collider's fixtures (and its own static body) out; it is then out of the world.</summary>
    private void Leave(Collider2D c)
    {
        ref var state = ref c.State;
        if (state.IsQuiet)
        {
            state.IsQuiet = false;
            _quiet.Remove(c);
            _fixtures.Remove(c);
        }
        else if (state.Owner is not null && !c.IsDestroyed)
        {
            _fixtures.Park(c);
        }
        else
        {
            _fixtures.Remove(c);
        }
        if (state.HostBody is not null && state.Owner is null)
        {
            _world.Remove(state.HostBody);
        }
        state.HostBody = null;
        state.Owner = null;
        state.World = null;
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
            body.ApplyForce(PhysicsUnits.ToPhysics(force));
        }
    }
}
