/*
 * Tests where coins and shields appear, how they are put away and reused, and who may collect
 * them. No full game is built: Spawner sets up a ring and an item controller on a bare test bed,
 * and Ball adds a body that the pickups should notice. A test spawns items, places a ball on one
 * if needed, then steps frames so that the triggers are handled. The controller's flags and the
 * objects' active state have to agree after each change.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Tests.Gameplay;

public class PickupTests
{
    /// <summary>
    /// The template holds only what collecting needs: a tag, a trigger and the pickup component.
    /// The shield below is built the same way.
    /// </summary>
    private static ObjectTemplate Coin() => new("Coin", root =>
    {
        root.Tag = "Coin";
        Fixtures.AddTrigger(root, 0.2f);
        root.AddComponent<CoinElement>();
    });

    private static ObjectTemplate Shield() => new("ShieldPickup", root =>
    {
        root.Tag = "Shield";
        Fixtures.AddTrigger(root, 0.2f);
        root.AddComponent<ShieldElement>();
    });

    private static ItemSpawnController Spawner(TestBed bed) => bed.Build(scene =>
    {
        var circle = scene.CreateObject("Circle");
        // The ring stands off the origin so that local and world positions differ: a pickup at
        // local x -1 is at world x 2.
        circle.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var items = scene.CreateObject("Items").AddComponent<ItemSpawnController>();
        items.CircleMainTransform = circle;
        // Bounds are given in tenths of a unit, so -15 to 15 means local x from -1.5 to 1.5, and
        // -10 to 5 means y from -1 to 0.5.
        items.posLeft = -15f;
        items.posRight = 15f;
        items.posDown = -10f;
        items.posTop = 5f;
        items.coinTemplate = Coin();
        items.shieldTemplate = Shield();
        return items;
    });

    private static GameObject Ball(TestBed bed, Vector3 at) => bed.Build(scene =>
    {
        var ball = scene.CreateObject("Ball");
        ball.Tag = "Ball";
        ball.Transform.LocalPosition = at;
        var body = ball.AddComponent<Rigidbody2D>();
        // Without gravity the ball stays where it was put, however many frames are stepped.
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.2f;
        return ball;
    });

    [Fact]
    public void Spots_lie_within_the_bounds_in_tenths_of_a_unit_under_the_ring()
    {
        using var bed = new TestBed(seed: 3);
        var items = Spawner(bed);
        var xs = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            items.SpawnCoin();
            var coin = items.currentCoin!;
            Assert.Same(items.CircleMainTransform, coin.Parent);
            var p = coin.Transform.LocalPosition;
            Assert.InRange(p.X, -1.5f, 1.5f);
            Assert.InRange(p.Y, -1f, 0.5f);
            Assert.Equal(0f, p.Z);
            xs.Add(p.X);
            // The coin is put away after every sample, so each round places one afresh.
            items.ResetAllItems();
            bed.Step();
        }
        // The whole width is used, not a corner of it.
        Assert.True(xs.Min() < -1.3f && xs.Max() > 1.3f);
    }

    [Fact]
    public void A_coin_and_a_shield_coexist_and_clearing_puts_both_away_for_the_next()
    {
        using var bed = new TestBed();
        var items = Spawner(bed);
        // Clearing before anything has been spawned must work too, since there is no current coin
        // or shield yet.
        items.ResetAllItems();
        Assert.False(items.HasCoin || items.HasShield);

        items.SpawnCoin();
        items.SpawnShield();
        Assert.True(items.HasCoin && items.HasShield);
        var coin = items.currentCoin!;
        var shield = items.currentShield!;

        items.ResetAllItems();
        bed.Step();
        Assert.False(items.HasCoin || items.HasShield);
        Assert.False(coin.ActiveSelf);
        Assert.False(shield.ActiveSelf);

        // Put away, not destroyed: the next ones are the same objects, shown again.
        items.SpawnCoin();
        items.SpawnShield();
        Assert.Same(coin, items.currentCoin);
        Assert.Same(shield, items.currentShield);
        Assert.True(coin.ActiveSelf && shield.ActiveSelf && items.HasCoin && items.HasShield);
    }

    [Fact]
    public void The_ball_collects_a_pickup_which_clears_its_flag_and_puts_itself_away()
    {
        using var bed = new TestBed();
        var items = Spawner(bed);
        items.SpawnCoin();
        items.SpawnShield();
        var coin = items.currentCoin!;
        var shield = items.currentShield!;
        // The two stand two units apart, so a ball of radius 0.2 on one cannot touch the other.
        coin.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        shield.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // The ball is not a child of the ring, so it needs the coin's world position; the local
        // one would put it three units away.
        Ball(bed, coin.Transform.Position);
        bed.Step(3);
        Assert.False(items.HasCoin);
        Assert.False(coin.ActiveSelf);
        Assert.True(items.HasShield);

        Ball(bed, shield.Transform.Position);
        bed.Step(3);
        Assert.False(items.HasShield);
        Assert.False(shield.ActiveSelf);
    }

    [Fact]
    public void A_pickup_ignores_anything_but_the_ball_and_spins_a_degree_a_frame()
    {
        using var bed = new TestBed();
        var items = Spawner(bed);
        items.SpawnCoin();
        var coin = items.currentCoin!;
        var other = Ball(bed, coin.Transform.Position);
        // The object differs from a real ball in its tag alone, and the tag is changed before any
        // frame runs, so the tag is what decides.
        other.Tag = "Untagged";

        bed.Step(10);

        Assert.True(coin.Exists());
        Assert.True(items.HasCoin);
        // Ten frames give ten degrees: the spin is counted in frames, not in seconds.
        Assert.Equal(10f, coin.Transform.LocalAngle, 2);
    }
}
