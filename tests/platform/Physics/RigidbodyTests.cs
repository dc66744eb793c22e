using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 30f, 30f)]
    [InlineData(2f, 30f, -30f)]
    [InlineData(0.25f, -30f, 30f)]
    public void Impulse_changes_velocity_by_impulse_over_mass_exactly(float mass, float jx, float jy)
    {
        var s = new PhysicsScene();
        var (_, body, _) = s.Ball(Vector2.Zero, mass: mass);
        body.AddImpulse(new Vector2(jx, jy));
        Assert.Equal(new Vector2(jx / mass, jy / mass), body.Velocity);

        // Once the collider's mass is in the body the velocity still holds, and flight is straight.
        s.Frames(1);
        Assert.Equal(new Vector2(jx / mass, jy / mass), body.Velocity);
        body.AddImpulse(new Vector2(jx, jy));
        Assert.Equal(new Vector2(2 * jx / mass, 2 * jy / mass), body.Velocity);
    }

    [Fact]
    public void Time_scale_zero_stands_the_world_still_and_resuming_continues()
    {
        var s = new PhysicsScene();
        var (ball, body, _) = s.Ball(Vector2.Zero);
        body.AddImpulse(new Vector2(1, 0));
        s.Frames(30);
        var x = ball.Transform.Position.X;
        Assert.Equal(0.5f, x, 3);
        var steps = s.World.StepCount;

        s.Engine.Time.TimeScale = 0f;
        s.Frames(60);
        Assert.Equal(x, ball.Transform.Position.X);
        Assert.Equal(steps, s.World.StepCount);
        Assert.Equal(new Vector2(1, 0), body.Velocity);

        s.Engine.Time.TimeScale = 1f;
        s.Frames(30);
        Assert.Equal(1f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void Steps_follow_scaled_time_on_the_fixed_step_and_a_long_frame_is_capped()
    {
        var s = new PhysicsScene();
        s.Frames(1);
        Assert.Equal(2, s.World.StepsLastFrame);

        s.Engine.Time.TimeScale = 0.5f;
        s.Frames(2);
        Assert.Equal(1, s.World.StepsLastFrame);

        s.Engine.Time.TimeScale = 1f;
        s.World.MaxStepsPerFrame = 3;
        s.Engine.Frame(0.1);
        Assert.Equal(3, s.World.StepsLastFrame);
        // The time beyond the cap is dropped, not caught up later.
        s.Frames(1);
        Assert.Equal(2, s.World.StepsLastFrame);
    }

    [Fact]
    public void Gravity_is_off_by_default_and_scaled_per_body()
    {
        var s = new PhysicsScene();
        var (ball, body, _) = s.Ball(Vector2.Zero);
        s.Frames(60);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);

        s.World.Gravity = new Vector2(0, -10);
        body.GravityScale = 0.5f;
        s.Frames(60);
        Assert.Equal(-5f, body.Velocity.Y, 2);
    }

    [Fact]
    public void Velocities_keep_game_units_and_degrees_through_the_library_and_out_of_it_again()
    {
        var s = new PhysicsScene();
        var spinner = s.Object("Spinner", new Vector2(1, 2));
        var body = spinner.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.AngularDamping = 0f; });
        spinner.AddComponent<CircleCollider2D>();
        body.Velocity = new Vector2(3, -1.5f);
        body.AngularVelocity = 90f;

        // Switched off and on, both velocities leave the library and enter it again.
        body.Enabled = false;
        Assert.Equal(new Vector2(3, -1.5f), body.Velocity);
        Assert.Equal(90f, body.AngularVelocity, 3);
        body.Enabled = true;
        Assert.Equal(new Vector2(3, -1.5f), body.Velocity);
        Assert.Equal(90f, body.AngularVelocity, 3);

        s.Frames(30);
        Assert.Equal(45f, body.Rotation, 2);
        Assert.Equal(45f, spinner.Transform.Angle, 2);
        Assert.Equal(2.5f, spinner.Transform.Position.X, 3);
        Assert.Equal(1.25f, spinner.Transform.Position.Y, 3);
    }

    [Fact]
    public void Setting_the_placement_from_code_teleports_the_body()
    {
        var s = new PhysicsScene();
        var (ball, body, _) = s.Ball(Vector2.Zero);
        body.AddImpulse(new Vector2(1, 0));
        s.Frames(1);
        ball.Transform.Position = new Vector3(5, 5, 0);
        s.Frames(1);
        Assert.Equal(5f + 1f / 60f, ball.Transform.Position.X, 4);
        Assert.Equal(5f, body.Position.Y, 4);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    [InlineData(179f)]
    public void Move_rotation_reaches_the_target_within_the_frame_through_angular_velocity(float turn)
    {
        var s = new PhysicsScene();
        var (ring, body, _) = s.Ring(3f);
        s.Frames(1);
        var seen = new List<float>();
        body.MoveRotation(body.Rotation + turn);
        s.Engine.Frame(1 / 60.0);
        Assert.Equal(Rotations.NormalizeDegrees(turn), ring.Transform.Angle, 2);
        Assert.Equal(Rotations.NormalizeDegrees(turn), body.Rotation, 2);
        // The target belonged to that frame: the ring does not keep turning.
        s.Frames(5);
        Assert.Equal(Rotations.NormalizeDegrees(turn), body.Rotation, 2);
        Assert.Equal(0f, body.AngularVelocity);
    }

    [Theory]
    [InlineData(6f, 64)]
    [InlineData(-6f, 64)]
    [InlineData(30f, 64)]
    [InlineData(-30f, 6)]
    [InlineData(12f, 6)]
    public void Ball_bounces_inside_a_ring_turned_every_frame_and_never_leaves(float degreesPerFrame, int edges)
    {
        var (ballSpeed, bounces) = BounceInTurningRing(degreesPerFrame, edges, impulse: 30f);

        Assert.True(bounces > 100, $"only {bounces} bounces in 20 s");
        Assert.True(ballSpeed > 20f, "the ball lost its speed");
    }

    /// <summary>
    /// A ball as slow as the game's, where the world sweeps only while the ring turns fast enough
    /// (its sides moving toward the ball) to carry a wall past half the ball in one step.
    /// </summary>
    [Theory]
    [InlineData(2f, 6)]
    [InlineData(-30f, 6)]
    [InlineData(12f, 6)]
    [InlineData(30f, 40)]
    public void A_slow_ball_stays_inside_a_ring_however_fast_it_turns(float degreesPerFrame, int edges)
    {
        var (_, bounces) = BounceInTurningRing(degreesPerFrame, edges, impulse: 3f);

        Assert.True(bounces > 5, $"only {bounces} bounces in 20 s");
    }

    /// <summary>Twenty seconds of a ball in a ring turned every frame; fails when the ball crosses a wall.</summary>
    private static (float BallSpeed, int Bounces) BounceInTurningRing(float degreesPerFrame, int edges, float impulse)
    {
        const float radius = 2.5f;
        var s = new PhysicsScene();
        var (ring, ringBody, _) = s.Ring(radius, edges);
        var (ball, body, recorder) = s.Ball(Vector2.Zero, radius: 0.15f);
        s.Frames(1);
        body.AddImpulse(new Vector2(impulse, impulse));

        // Deepest reach toward the wall along any edge normal, in the turning ring's own frame.
        var apothem = radius * MathF.Cos(MathF.PI / edges);
        var deepest = 0f;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            ringBody.MoveRotation(ringBody.Rotation + degreesPerFrame);
            s.Engine.Frame(1 / 60.0);
            var local = ring.Transform.InverseTransformPoint(ball.Transform.Position);
            for (var i = 0; i < edges; i++)
            {
                var a = MathF.PI * (2 * i + 1) / edges;
                deepest = MathF.Max(deepest, local.X * MathF.Cos(a) + local.Y * MathF.Sin(a));
            }
        }

        Assert.True(deepest < apothem, $"ball reached {deepest} toward a wall {apothem} from the centre");
        Assert.All(recorder.Collisions, c => Assert.Equal("Wall", c.Tag));
        return (body.Velocity.Length(), recorder.Collisions.Count);
    }
}
