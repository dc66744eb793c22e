/*
 * Steps two versions of one scene and compares their median times: MeasureEngine builds it from
 * game objects and components, MeasureBare from bodies and fixtures of the physics library.
 * MeasureBare runs once for each broad phase, and the flat one is the baseline of both figures.
 * Both versions turn the ring by 3 degrees a step, move the same spikes on the same steps and drop
 * the warm-up from their samples. Sizes, speeds and the wave of spikes are written out in both
 * methods, so a change to one must be made in the other or the ratio loses its meaning.
 */
using System.Diagnostics;
using Gyrex.Platform;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Gyrex.Bench;

/// <summary>
/// One physics step of a scene shaped like a run: a 64-edge wall on a kinematic ring turned every
/// step, 36 thorn triggers on children of the ring (a quarter of their spikes moving), one fast
/// ball. Baseline: the same bodies and shapes built straight on the physics library, turned and
/// reshaped by hand the same way, so the ratio is what the engine's bookkeeping costs; and the library's own tree
/// broad phase against the engine's flat one, which is why the engine replaces it.
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    private const int Warmup = 1_000;
    private const int Measured = 20_000;
    /// <summary>
    /// In seconds. With 3 degrees a step, the ring makes a full turn in 120 steps, one simulated
    /// second.
    /// </summary>
    private const float Step = 1f / 120f;
    private const float RingRadius = 2.5f;
    /// <summary>
    /// Divisible by four, so each step's wave moves the same number of spikes, 9 of 36.
    /// </summary>
    private const int Thorns = 36;

    public string Name => "physics-step";

    public string Description => "median physics step of a game-like ring scene (target < 50 us)";

    public void Run(BenchReport report)
    {
        var bareTree = MeasureBare(new World(AVector2.Zero));
        var bareFlat = MeasureBare(new World(new FlatBroadPhase()) { Gravity = AVector2.Zero });
        var (median, p99, bounces) = MeasureEngine();
        report.Figure("median step, engine scene", median, "us", bareFlat, "bare library, same broad phase", target: 50);
        report.Figure("median step, bare library (tree broad phase)", bareTree, "us", bareFlat, "bare library, flat broad phase");
        report.Note($"99th percentile {p99:0.0} us; {bounces} wall contacts in {Measured} steps");
    }

    private static (double Median, double P99, int Bounces) MeasureEngine()
    {
        var engine = new Engine();
        var world = engine.Service<PhysicsWorld>();
        var scene = engine.Scene;
        var ring = scene.CreateObject("Ring");
        var ringBody = ring.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var wall = scene.CreateObject("Wall", ring);
        wall.Tag = "Wall";
        wall.AddComponent<EdgeLoopCollider2D>(c => { c.SetRegularPolygon(64, RingRadius); c.Restitution = 1f; c.Friction = 0f; });
        var holder = scene.CreateObject("Thorns", ring);
        var spikes = new List<GameObject>();
        for (var i = 0; i < Thorns; i++)
        {
            var angle = 360f * i / Thorns;
            var thorn = scene.CreateObject("Thorn", holder);
            thorn.Transform.LocalPosition = new Vector3(RingRadius * MathF.Cos(angle * Rotations.DegreesToRadians), RingRadius * MathF.Sin(angle * Rotations.DegreesToRadians), 0);
            // The extra 90 degrees point the thorn's local up axis at the centre: thorn 0 sits at
            // (2.5, 0) and its up axis becomes (-1, 0). A spike 0.3 up that axis has its base at
            // radius 2.2 and its tip at 1.9.
            thorn.Transform.LocalAngle = angle + 90f;
            var spike = scene.CreateObject("Spike", thorn);
            spike.Tag = "Thorn";
            spike.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            spike.AddComponent<PolygonCollider2D>(c => { c.SetPoints([new(-0.12f, 0), new(0.12f, 0), new(0, 0.3f)]); c.IsTrigger = true; });
            spikes.Add(spike);
        }
        var ball = scene.CreateObject("Ball");
        ball.Tag = "Ball";
        var ballBody = ball.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        ball.AddComponent<CircleCollider2D>(c => { c.Radius = 0.15f; c.Restitution = 1f; c.Friction = 0f; });
        var counter = ball.AddComponent<BounceCounter>();
        ballBody.AddImpulse(new Vector2(30, 30));

        var samples = new double[Measured];
        for (var i = 0; i < Warmup + Measured; i++)
        {
            ringBody.MoveRotation(ringBody.Rotation + 3f);
            // A wave of spikes rising and sinking, as tweens would move them between steps.
            for (var k = i % 4; k < Thorns; k += 4)
            {
                // Step 5 moves spikes 1, 5, 9 and so on up to 33, so a given spike moves once in
                // four steps. The height swings between -0.3 and 0.3 in about 126 steps; below
                // zero the base lies outside the wall. These moves are made before the clock
                // starts, which times world.Step only.
                spikes[k].Transform.LocalPosition = new Vector3(0, 0.3f * MathF.Sin(i * 0.05f), 0);
            }
            var start = Stopwatch.GetTimestamp();
            world.Step(Step);
            var end = Stopwatch.GetTimestamp();
            if (i >= Warmup)
            {
                samples[i - Warmup] = (end - start) * 1e6 / Stopwatch.Frequency;
            }
        }
        Array.Sort(samples);
        return (samples[Measured / 2], samples[(int)(Measured * 0.99)], counter.Bounces);
    }

    private static double MeasureBare(World world)
    {
        var ring = world.CreateBody(AVector2.Zero, 0f, BodyType.Kinematic);
        // A sleeping body is skipped by the solver, which would make later steps look cheaper than
        // they are.
        ring.SleepingAllowed = false;
        var loop = new Vertices();
        for (var i = 0; i < 64; i++)
        {
            var a = 2 * MathF.PI * i / 64;
            loop.Add(new AVector2(RingRadius * MathF.Cos(a), RingRadius * MathF.Sin(a)));
        }
        // The true closes the chain from the last point back to the first, so the loop above adds
        // no repeated end point.
        var wallFixture = ring.CreateFixture(new ChainShape(loop, true));
        wallFixture.Restitution = 1f;
        wallFixture.Friction = 0f;
        var spikes = new List<PolygonShape>();
        for (var i = 0; i < Thorns; i++)
        {
            var spike = new PolygonShape(Spike(i, 0.3f), 1f);
            ring.CreateFixture(spike).IsSensor = true;
            spikes.Add(spike);
        }
        var ball = world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        ball.SleepingAllowed = false;
        ball.IsBullet = true;
        var ballFixture = ball.CreateFixture(new CircleShape(0.15f, 1f));
        ballFixture.Restitution = 1f;
        ballFixture.Friction = 0f;
        // Set after the fixture, because attaching a shape with density recomputes the mass, here
        // to about 0.07, and before the impulse, whose effect is divided by it. At mass 1 the ball
        // leaves at about 42 units a second, or 0.35 a step, more than its own diameter of 0.3.
        ball.Mass = 1f;
        ball.ApplyLinearImpulse(new AVector2(30, 30));

        var samples = new double[Measured];
        for (var i = 0; i < Warmup + Measured; i++)
        {
            // Degrees a step turned into radians a second: 3 degrees over 1/120 s is 2π, the same
            // turn MoveRotation asks for in the engine scene.
            ring.AngularVelocity = 3f * Rotations.DegreesToRadians / Step;
            var spikeHeight = 0.3f * MathF.Sin(i * 0.05f);
            // The clock starts before the reshaping, so the baseline includes the cost of moving
            // spikes as well as the step.
            var start = Stopwatch.GetTimestamp();
            // The same reshaping the engine does for moving spikes, by hand.
            for (var k = i % 4; k < Thorns; k += 4)
            {
                spikes[k].Vertices = Spike(k, spikeHeight);
            }
            // The pose is unchanged, but the call makes the library refresh the fixtures' bounds
            // in the broad phase, which replacing a shape's vertices does not do.
            ring.SetTransform(ring.Position, ring.Rotation);
            world.Step(Step);
            var end = Stopwatch.GetTimestamp();
            if (i >= Warmup)
            {
                samples[i - Warmup] = (end - start) * 1e6 / Stopwatch.Frequency;
            }
        }
        Array.Sort(samples);
        return samples[Measured / 2];
    }

    /// <summary>A thorn's triangle in the ring's frame, its base <paramref name="height"/> in from the wall.</summary>
    private static Vertices Spike(int index, float height)
    {
        // For index 0 and height 0.3, inward is (-1, 0), the base centre b is (2.2, 0), the base
        // corners are (2.2, 0.12) and (2.2, -0.12), and the tip is (1.9, 0).
        var a = 2 * MathF.PI * index / Thorns;
        var inward = new AVector2(-MathF.Cos(a), -MathF.Sin(a));
        var side = new AVector2(-inward.Y, inward.X);
        var b = new AVector2(RingRadius * MathF.Cos(a), RingRadius * MathF.Sin(a)) + inward * height;
        var triangle = new Vertices { b - side * 0.12f, b + side * 0.12f, b + inward * 0.3f };
        // The library expects polygons counter-clockwise, as its edge normals must point outwards.
        // The corners above come out clockwise, so they are reversed.
        if (!triangle.IsCounterClockWise())
        {
            triangle.Reverse();
        }
        return triangle;
    }

    private sealed class BounceCounter : Component, ICollisionHandler
    {
        public int Bounces { get; private set; }

        void ICollisionHandler.OnCollisionBegin(Collision2D collision) => Bounces++;
    }
}
