/*
 * Runs small physics scenes frame by frame and checks which trigger and collision begins reach the
 * objects in them. Each test builds its own PhysicsScene, places colliders and a ball, calls
 * Frames to let the engine step, and then reads what the ContactRecorder components wrote down.
 * Those lists grow through a test and are not cleared, so a later assertion counts the earlier
 * contacts too. The spike test also hooks a Probe into the physics phase, to compare the fixture
 * with the drawn placement while frames run.
 */
using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Builds a trigger 0.5 units square, so it reaches 0.25 to each side of the given point. It
    /// has no Rigidbody2D of its own, which the body count in the destroy test relies on.
    /// </summary>
    private static (GameObject Coin, BoxCollider2D Collider, ContactRecorder Recorder) Coin(PhysicsScene s, Vector2 at)
    {
        var coin = s.Object("Coin", at, "Coin");
        var collider = coin.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; });
        return (coin, collider, coin.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void Trigger_begin_reaches_both_objects_once_with_the_other_tag()
    {
        var s = new PhysicsScene();
        var (_, _, coinLog) = Coin(s, new Vector2(2, 0));
        var (_, body, ballLog) = s.Ball(Vector2.Zero);
        // The coin's near edge is at x = 1.75 and nothing else is in the way, so the ball passes
        // right through it within the 90 frames.
        body.AddImpulse(new Vector2(3, 0));
        s.Frames(90);

        Assert.Equal(["Coin"], ballLog.Triggers);
        Assert.Equal(["Ball"], coinLog.Triggers);
        Assert.Empty(ballLog.Collisions);
        // The velocity still equals the impulse, which shows that the trigger reported the ball
        // without slowing or deflecting it.
        Assert.Equal(new Vector2(3, 0), body.Velocity);
    }

    [Fact]
    public void Switched_off_collider_raises_nothing_and_switched_on_again_it_does()
    {
        var s = new PhysicsScene();
        var (_, collider, coinLog) = Coin(s, Vector2.Zero);
        // Switched off before the ball exists, so the two overlap from the start and only the
        // switch can keep the lists empty.
        collider.Enabled = false;
        var (_, _, ballLog) = s.Ball(Vector2.Zero);
        s.Frames(30);
        Assert.Empty(ballLog.Triggers);
        Assert.Empty(coinLog.Triggers);

        collider.Enabled = true;
        s.Frames(2);
        Assert.Equal(["Coin"], ballLog.Triggers);

        // Off and on while still overlapping is a new begin, as for a thorn lowered and raised.
        collider.Enabled = false;
        s.Frames(2);
        collider.Enabled = true;
        s.Frames(2);
        Assert.Equal(["Coin", "Coin"], ballLog.Triggers);

        // Off and on again before any step has run: a new begin too.
        collider.Enabled = false;
        collider.Enabled = true;
        s.Frames(2);
        Assert.Equal(["Coin", "Coin", "Coin"], ballLog.Triggers);
    }

    [Fact]
    public void A_switched_off_trigger_destroyed_later_leaves_nothing_on_its_body()
    {
        var s = new PhysicsScene();
        var carrier = s.Object("Carrier", Vector2.Zero);
        // The spike has no body of its own: its collider becomes a fixture on the carrier's body,
        // which is why the fixture list is read there.
        var carrierBody = carrier.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var spike = s.Object("Spike", new Vector2(1f, 0f), "Thorn", carrier);
        var trigger = spike.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; });
        s.Frames(2);
        Assert.Single(carrierBody.Body!.FixtureList);

        // The order matters: frames run between switching off and destroying, so the destroy meets
        // a collider that is already off and must still leave no fixture behind.
        trigger.Enabled = false;
        s.Frames(2);
        s.Scene.Destroy(spike);
        s.Frames(2);

        Assert.Empty(carrierBody.Body!.FixtureList);
        // A ball put exactly where the spike stood would touch any fixture left over.
        var (_, _, ballLog) = s.Ball(new Vector2(1f, 0f), radius: 0.1f);
        s.Frames(2);
        Assert.Empty(ballLog.Triggers);
    }

    /// <summary>
    /// A trigger on a body's child (a thorn on the ring) switched off, perhaps changed, and on
    /// again: it stands where and as it is now, not as it was built. The ball, a little off the
    /// trigger's centre, never moves.
    /// </summary>
    [Theory]
    [InlineData("unchanged", 0.5f, true, true)]
    [InlineData("moved away", 0.5f, true, false)]
    [InlineData("shrunk", 0.5f, true, false)]
    [InlineData("grown", 0.1f, false, true)]
    [InlineData("moved away and back", 0.5f, true, true)]
    [InlineData("mirrored", 0.5f, true, true)]
    public void Trigger_on_a_body_switched_off_and_on_stands_as_it_is_now(string change, float size, bool isHitBefore, bool isHitAfter)
    {
        // The ball covers x = 1.1 to 1.3. A trigger of size 0.5 at x = 1 reaches 1.25 and is hit;
        // shrunk to 0.02 it reaches only 1.01 and misses. Size 0.1 reaches 1.05 and misses; grown
        // to 1 it reaches 1.5 and is hit.
        var s = new PhysicsScene();
        var carrier = s.Object("Carrier", Vector2.Zero);
        carrier.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var spike = s.Object("Spike", new Vector2(1f, 0f), "Thorn", carrier);
        var trigger = spike.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(size, size); c.IsTrigger = true; });
        var (_, _, ballLog) = s.Ball(new Vector2(1.2f, 0f), radius: 0.1f);
        s.Frames(2);
        Assert.Equal(isHitBefore ? 1 : 0, ballLog.Triggers.Count);

        trigger.Enabled = false;
        s.Frames(2);
        // The change is made while the trigger is off, so switching it on has to pick up the new
        // place, size or scale. "unchanged" has no case and goes straight on.
        switch (change)
        {
            case "moved away":
                spike.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
                break;
            case "shrunk":
                trigger.Size = new Vector2(0.02f, 0.02f);
                break;
            case "grown":
                trigger.Size = new Vector2(1f, 1f);
                break;
            case "mirrored":
                // Turned inside out by the placement, the outline must still face the right way.
                spike.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                break;
            case "moved away and back":
                // Switched on elsewhere and off again, as a thorn is between the two ring layouts.
                spike.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
                // At x = -1 the trigger is far from the ball, so this stay adds no contact and the
                // expected total remains 1 + 1 = 2.
                trigger.Enabled = true;
                s.Frames(2);
                trigger.Enabled = false;
                spike.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                break;
        }
        trigger.Enabled = true;
        s.Frames(2);

        // The recorder keeps the hit from before the change, so the two expectations add up: 2 for
        // "unchanged", 1 for "moved away" and 1 for "grown".
        Assert.Equal((isHitBefore ? 1 : 0) + (isHitAfter ? 1 : 0), ballLog.Triggers.Count);
    }

    [Fact]
    public void Objects_destroyed_in_a_handler_raise_no_further_contacts()
    {
        var s = new PhysicsScene();
        Coin(s, new Vector2(1, 0));
        // A second trigger at the very same spot, so the ball reaches both together and a second
        // begin is due when the first handler destroys the ball. The test does not say which of
        // the two comes first.
        var (_, shieldCollider, _) = Coin(s, new Vector2(1, 0));
        shieldCollider.GameObject.Tag = "Shield";
        var (ball, body, ballLog) = s.Ball(Vector2.Zero);
        ballLog.OnTrigger = other => ballLog.Destroy(ball);
        body.AddImpulse(new Vector2(2, 0));
        s.Frames(60);

        Assert.Single(ballLog.Triggers);
        Assert.False(ball.Exists());
        // The ball's body is gone, and the two coins, having no Rigidbody2D, are not counted as
        // bodies. Their colliders are the two that remain.
        Assert.Equal(0, s.World.BodyCount);
        Assert.Equal(2, s.World.ColliderCount);
    }

    [Fact]
    public void Collision_begin_reaches_both_sides_once_per_touch_with_a_normal_facing_the_receiver()
    {
        var s = new PhysicsScene();
        var wall = s.Object("Wall", new Vector2(2, 0), "Wall");
        wall.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.2f, 4f));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var (_, body, ballLog) = s.Ball(Vector2.Zero);
        body.AddImpulse(new Vector2(4, 0));
        s.Frames(120);

        // The wall's near face is at 2 - 0.1 = 1.9, where the contact point must lie. The ball
        // receives a normal of -1, pointing from the wall back to it, and a relative velocity of
        // the wall's 0 minus its own 4, which is -4, taken before the bounce.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("Wall", hit.Tag);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.InRange(hit.Point.X, 1.88f, 1.91f);
        Assert.Equal(-4f, hit.RelativeVelocity.X, 2);
        Assert.Equal("Ball", Assert.Single(wallLog.Collisions).Tag);
        // The ball comes back at full speed, so it really bounced, and still the touch was
        // reported once to each side.
        Assert.Equal(-4f, body.Velocity.X, 2);
    }

    [Fact]
    public void Sliding_across_the_seams_of_one_wall_is_one_collision()
    {
        var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -10);
        var floor = s.Object("Floor", Vector2.Zero, "Wall");
        // A loop whose bottom side is cut into 20 edges of 0.5 units.
        var points = new List<Vector2>();
        // Gives 21 points from x = -5 to x = 5; the two added after the loop close the outline
        // above the ball.
        for (var i = 0; i <= 20; i++)
        {
            points.Add(new Vector2(-5 + 0.5f * i, 0));
        }
        points.Add(new Vector2(5, 5));
        points.Add(new Vector2(-5, 5));
        // Without friction the ball keeps its sideways speed and gets across the seams in the
        // frames given.
        floor.AddComponent<EdgeLoopCollider2D>(c => { c.SetPoints(points.ToArray()); c.Friction = 0f; });
        var (ball, body, log) = s.Ball(new Vector2(-4, 0.21f));
        body.GravityScale = 1f;
        body.Velocity = new Vector2(3, 0);
        s.Frames(120);

        // Guards against an empty success: from x = -4 to beyond 1.5 the ball has crossed the 11
        // seams from -3.5 to 1.5. A ball that got stuck would also record a single collision.
        Assert.True(ball.Transform.Position.X > 1.5f, "the ball did not slide across the seams");
        Assert.Single(log.Collisions);
    }

    /// <summary>
    /// A concave trigger is several pieces to the library, and a ball crossing the seam between
    /// two touches both at once: the pair still begins once per pass, and again on the next pass.
    /// </summary>
    [Fact]
    public void A_trigger_made_of_pieces_begins_once_per_pass()
    {
        var s = new PhysicsScene();
        var trap = s.Object("Trap", Vector2.Zero, "Trap");
        var trigger = trap.AddComponent<PolygonCollider2D>(c =>
        {
            // A U shape whose floor fills y = -1 to -0.5. The ball flies at y = -0.75, through the
            // floor from one side to the other, and so meets the pieces it is split into.
            c.SetPoints([new(-1, -1), new(1, -1), new(1, 1), new(0.5f, 1), new(0.5f, -0.5f), new(-0.5f, -0.5f), new(-0.5f, 1), new(-1, 1)]);
            c.IsTrigger = true;
        });
        var trapLog = trap.AddComponent<ContactRecorder>();
        var (ball, body, ballLog) = s.Ball(new Vector2(-3, -0.75f));
        body.AddImpulse(new Vector2(6, 0));
        s.Frames(1);
        Assert.True(trigger.Fixtures.Count > 1, "the outline was not split, so it shows nothing");

        s.Frames(70);
        Assert.Equal(["Trap"], ballLog.Triggers);
        // Only the position is set back. The ball keeps its velocity, so it makes the second pass
        // without a new impulse.
        ball.Transform.Position = new Vector3(-3, -0.75f, 0);
        s.Frames(70);

        Assert.Equal(["Trap", "Trap"], ballLog.Triggers);
        Assert.Equal(["Ball", "Ball"], trapLog.Triggers);
    }

    [Fact]
    public void Child_trigger_is_where_its_tweened_spike_and_turning_parent_put_it()
    {
        var s = new PhysicsScene();
        var (ring, ringBody, _) = s.Ring(3f);
        // Thorn holder at the wall pointing inward, built with a mirrored look rotation as a layout may be.
        var holder = s.Object("Thorn", new Vector2(0, 2.5f), parent: ring);
        holder.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0, 0, -1), new Vector3(0, -1, 0));
        var spike = s.Object("Spike", Vector2.Zero, "Thorn", holder);
        spike.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var trigger = spike.AddComponent<PolygonCollider2D>(c =>
        {
            c.SetPoints([new(-0.2f, 0), new(0.2f, 0), new(0, 0.4f)]);
            c.IsTrigger = true;
        });
        s.Frames(1);

        // Checked right after the physics phase: what the last step used against what is drawn.
        var checks = 0;
        // The counter goes up only after the comparison has passed, so a count of 60 later proves
        // that the check ran in each frame.
        s.Engine.AddSystem(FramePhase.Physics, new Probe(() => { AssertFixtureMatchesPlacement(trigger); checks++; }));
        // The tween takes 0.5 s and the loop runs for 1 s, so the spike slides and turns in the
        // first half and only turns in the second.
        s.Engine.Tweens.MoveLocalY(spike, 0.25f, 0.5f);
        for (var frame = 0; frame < 60; frame++)
        {
            // 2 degrees in each of 60 frames gives the 120 expected below.
            ringBody.MoveRotation(ringBody.Rotation + 2f);
            s.Engine.Frame(1 / 60.0);
        }
        Assert.Equal(60, checks);
        Assert.Equal(0.25f, spike.Transform.LocalPosition.Y, 4);
        Assert.Equal(120f, ring.Transform.Angle, 2);

        // And the world treats it as there: a ball placed on the drawn spike touches it.
        var tip = spike.Transform.TransformPoint(new Vector3(0, 0.2f, 0));
        var (_, _, ballLog) = s.Ball(new Vector2(tip.X, tip.Y), radius: 0.05f);
        s.Frames(1);
        Assert.Equal(["Thorn"], ballLog.Triggers);
    }

    /// <summary>
    /// Runs a check as a frame system. It ignores the phase it is given, so the phase it is
    /// registered for decides when the check happens.
    /// </summary>
    private sealed class Probe(Action check) : IFrameSystem
    {
        public void RunPhase(FramePhase phase) => check();
    }

    /// <summary>
    /// Takes the fixture's vertices through the body's transform into the world and looks for each
    /// among the outline points as the scene draws them, within 0.001. The search ignores order,
    /// because a mirrored placement may reverse the outline. It needs a convex outline, as one
    /// split into pieces would have several fixtures.
    /// </summary>
    private static void AssertFixtureMatchesPlacement(PolygonCollider2D collider)
    {
        var fixture = Assert.Single(collider.Fixtures);
        var shape = Assert.IsType<nkast.Aether.Physics2D.Collision.Shapes.PolygonShape>(fixture.Shape);
        var xf = fixture.Body.GetTransform();
        var drawn = collider.Points.Select(p => collider.Transform.TransformPoint(new Vector3(p, 0))).ToList();
        foreach (var v in shape.Vertices)
        {
            var w = nkast.Aether.Physics2D.Common.Transform.Multiply(v, ref xf);
            Assert.Contains(drawn, d => MathF.Abs(d.X - w.X) < 1e-3f && MathF.Abs(d.Y - w.Y) < 1e-3f);
        }
    }
}
