using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Physics;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Physics;

public sealed class BadGeometryTests
{
    [Fact]
    public void Degenerate_outlines_give_no_fixture_and_the_world_goes_on()
    {
        using var game = new TestGame();
        var world = game.Engine.Service<PhysicsWorld>();
        var flat = game.CreateObject("Flat");
        var line = flat.AddComponent<PolygonCollider2D>(c => c.SetPoints([new(0, 0), new(1, 0), new(2, 0)]));
        var pair = flat.AddComponent<EdgeLoopCollider2D>(c => c.SetPoints([new(0, 0), new(1, 1)]));
        var dot = flat.AddComponent<CircleCollider2D>(c => c.Radius = 0f);
        var squashed = game.CreateObject("Squashed");
        squashed.Transform.LocalScale = new Vector3(1, 0, 1);
        var box = squashed.AddComponent<BoxCollider2D>();
        game.Step(2);

        Assert.Empty(line.Fixtures);
        Assert.Empty(pair.Fixtures);
        Assert.Empty(dot.Fixtures);
        Assert.Empty(box.Fixtures);
        Assert.Equal(2, world.StepsLastFrame);
        game.AssertNoErrors();

        // Un-squashed it becomes a real box.
        squashed.Transform.LocalScale = Vector3.One;
        game.Step();
        Assert.Single(box.Fixtures);
    }

    [Fact]
    public void A_placement_that_is_not_a_number_is_reported_once_and_leaves_others_alone()
    {
        using var game = new TestGame();
        game.Engine.Service<PhysicsWorld>();
        var broken = game.CreateObject("Broken");
        broken.Transform.LocalPosition = new Vector3(0, 5, 0);
        broken.AddComponent<CircleCollider2D>();
        var ball = game.CreateObject("Ball");
        var body = ball.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
        body.AddImpulse(new Vector2(1, 0));
        game.Step();

        broken.Transform.LocalPosition = new Vector3(float.NaN, 0, 0);
        game.Step(30);
        Assert.Single(game.FindLog(LogLevel.Error, "'Broken' is left out of the physics world"));
        Assert.Equal(31f / 60f, ball.Transform.Position.X, 3);

        // A body told to go nowhere stays on its path and its object is put back on it.
        ball.Transform.LocalPosition = new Vector3(float.NaN, float.NaN, 0);
        game.Step();
        Assert.Equal(32f / 60f, ball.Transform.Position.X, 3);
        Assert.Equal(0f, ball.Transform.Position.Y, 4);
    }
}
