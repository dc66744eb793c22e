using System.Numerics;
using Gyrex.Platform.Physics;

namespace Gyrex.Platform.Tests.Physics;

public sealed class OwnershipTests
{
    [Fact]
    public void Collider_on_a_child_moves_with_the_ancestor_body_and_turns_static_when_the_body_goes()
    {
        var s = new PhysicsScene();
        var carrier = s.Object("Carrier", Vector2.Zero);
        var body = carrier.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        var probe = s.Object("Probe", new Vector2(0.5f, 0), "Probe", carrier);
        var collider = probe.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.2f, 0.2f); c.IsTrigger = true; });
        body.AddImpulse(new Vector2(1, 0));
        s.Frames(60);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.Equal(1.5f, probe.Transform.Position.X, 3);

        var coin = s.Object("Coin", new Vector2(3, 0), "Coin");
        coin.AddComponent<CircleCollider2D>(c => { c.Radius = 0.1f; c.IsTrigger = true; });
        var coinLog = coin.AddComponent<ContactRecorder>();
        var carrierLog = carrier.AddComponent<ContactRecorder>();
        s.Frames(120);
        // Delivered to the collider's object and to its body's object.
        Assert.Equal(["Probe"], coinLog.Triggers);
        Assert.Equal(["Coin"], carrierLog.Triggers);

        body.Enabled = false;
        s.Frames(1);
        Assert.Null(collider.AttachedRigidbody);
        var x = probe.Transform.Position.X;
        s.Frames(30);
        Assert.Equal(x, probe.Transform.Position.X);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_colliders_out_and_back_in()
    {
        var s = new PhysicsScene();
        var hexagon = s.Object("Hexagon", Vector2.Zero);
        var wall = s.Object("Wall", Vector2.Zero, "Wall", hexagon);
        wall.AddComponent<EdgeLoopCollider2D>(c => { c.SetRegularPolygon(6, 1f); c.Restitution = 1f; });
        hexagon.SetActive(false);
        var (ball, body, log) = s.Ball(Vector2.Zero, radius: 0.1f);
        body.AddImpulse(new Vector2(2, 0));
        s.Frames(120);
        Assert.Empty(log.Collisions);
        Assert.True(ball.Transform.Position.X > 3f);

        ball.Transform.Position = Vector3.Zero;
        hexagon.SetActive(true);
        s.Frames(60);
        Assert.NotEmpty(log.Collisions);
        Assert.InRange(ball.Transform.Position.X, -1f, 1f);
    }

    /// <summary>The playing field leaves with its ring at the end of a run and comes back at the next.</summary>
    [Fact]
    public void A_ring_switched_off_and_on_comes_back_with_its_wall_and_thorns_and_goes_when_destroyed_while_off()
    {
        var s = new PhysicsScene();
        var (ring, _, _) = s.Ring(1.5f, edges: 24);
        var thorn = s.Object("Thorn", new Vector2(0f, -0.6f), "Thorn", ring);
        var trigger = thorn.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.4f, 0.4f); c.IsTrigger = true; });
        s.Frames(2);
        trigger.Enabled = false;
        s.Frames(2);
        ring.SetActive(false);
        s.Frames(2);

        ring.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        ring.SetActive(true);
        trigger.Enabled = true;
        var (ball, body, log) = s.Ball(new Vector2(5f, -0.6f), radius: 0.1f);
        s.Frames(2);
        Assert.Equal(["Thorn"], log.Triggers);
        body.Velocity = new Vector2(0f, 2f);
        s.Frames(120);
        Assert.Contains(log.Collisions, c => c.Tag == "Wall");
        Assert.InRange(ball.Transform.Position.Y, -1.5f, 1.5f);

        ring.SetActive(false);
        s.Scene.Destroy(ring);
        s.Frames(2);
        log.Collisions.Clear();
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        body.Velocity = new Vector2(0f, 2f);
        s.Frames(120);
        Assert.Empty(log.Collisions);
        Assert.True(ball.Transform.Position.Y > 2f);
        Assert.Equal((1, 1), (s.World.BodyCount, s.World.LibraryBodyCount));
    }
}
