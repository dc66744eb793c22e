/*
 * Checks two properties of the transform hierarchy: the world version that tells readers when a
 * placement may have changed, and reparenting that keeps the world position. Objects come from a
 * TestGame, but no frame is stepped, so changes must show as soon as they are made. Positions are
 * compared with a small tolerance, versions exactly.
 */
using System.Numerics;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_world_version_changes_whenever_the_world_placement_can_have_changed()
    {
        // Five changes here and none on the quiet parent give the two different histories, so a
        // version derived from the parent's own change count could repeat after a move.
        var busy = _game.CreateObject("busy parent");
        for (var i = 0; i < 5; i++)
        {
            busy.Transform.LocalPosition = new Vector3(i, 0, 0);
        }
        var quiet = _game.CreateObject("quiet parent");
        var thorn = _game.CreateObject("thorn", busy);
        var seen = new HashSet<int> { thorn.Transform.WorldVersion };

        // Moving to a parent with fewer changes, then changing that parent, once gave back an old value.
        thorn.SetParent(quiet);
        // HashSet.Add answers false for a value it already holds, so this demands a version never
        // seen before and not merely one that differs from the last.
        Assert.True(seen.Add(thorn.Transform.WorldVersion));
        for (var i = 0; i < 6; i++)
        {
            // The first pass writes an angle of 0 and must still give the child a new version.
            quiet.Transform.LocalAngle = 10f * i;
            Assert.True(seen.Add(thorn.Transform.WorldVersion));
        }
        thorn.SetParent(busy);
        Assert.True(seen.Add(thorn.Transform.WorldVersion));
        var unchanged = thorn.Transform.WorldVersion;
        // Reading the world position may compute it, but must not count as a change.
        _ = thorn.Transform.Position;
        Assert.Equal(unchanged, thorn.Transform.WorldVersion);
    }

    [Fact]
    public void Keeping_the_world_position_while_reparenting_under_a_turned_parent()
    {
        var ring = _game.CreateObject("ring");
        ring.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        ring.Transform.LocalAngle = 90f;
        var coin = _game.CreateObject("coin");
        coin.Transform.LocalPosition = new Vector3(3f, 2f, 0f);

        coin.SetParent(ring, keepWorldPosition: true);

        AssertNear(new Vector3(3f, 2f, 0f), coin.Transform.Position);
        // The coin lies (2, 0) from the ring in world space. Undoing the ring's 90 degree turn
        // makes that (0, -2) in local space. At 180 degrees the same local offset points to (0,
        // 2), which puts the coin at (1, 4).
        AssertNear(new Vector3(0f, -2f, 0f), coin.Transform.LocalPosition);
        Assert.Equal(0f, coin.Transform.Angle, 3);
        ring.Transform.LocalAngle = 180f;
        AssertNear(new Vector3(1f, 4f, 0f), coin.Transform.Position);
    }

    /// <summary>
    /// Sines and cosines of right angles leave small rounding errors, so exact equality would fail
    /// on correct results.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
