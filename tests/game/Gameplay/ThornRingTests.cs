/*
 * Checks where the thorns of a ring stand, how a wave picks its places and how one thorn rises,
 * sinks and flashes. Each test takes a ring from Fixtures.ThornRing on its own TestBed and calls
 * InitThorns first, since the thorn lists and places come from it. The layout tests work out each
 * place again with OnCircle and compare positions and turned axes. Tests of random draws use fixed
 * seeds, and tests of movement step the bed past the duration given to the ring.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;

namespace Gyrex.Game.Tests.Gameplay;

public class ThornRingTests
{
    /// <summary>
    /// The largest distance allowed between two points, enough for float rounding at radius 2 and
    /// far below the gap between neighbouring thorns.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Rotations are compared by where they turn an axis, because q and -q are the same rotation
    /// but differ in every non-zero component.
    /// </summary>
    private static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    private static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Degrees run counter-clockwise from the positive X axis in the XY plane: radius 2 at 90
    /// degrees gives (0, 2, 0), up to rounding.
    /// </summary>
    private static Vector3 OnCircle(float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f);
    }

    [Fact]
    public void Circle_layout_of_36_places_every_ten_degrees_offset_by_the_spawner_and_facing_the_centre()
    {
        using var bed = new TestBed();
        // Both parts are non-zero and differ, so an offset that is left out, added twice or
        // swapped between axes moves the expected places.
        var offset = new Vector3(0.5f, -0.25f, 0f);
        var ring = Fixtures.ThornRing(bed, 36, 2f, offset);

        ring.InitThorns(GameMode.Circle);

        Assert.Equal(36, ring.thornList.Count);
        Assert.Equal(36, ring.thornControllersList.Count);
        for (var i = 0; i < 36; i++)
        {
            // 360 degrees over 36 places is 10 each. Place 9 is at 90 degrees, so it is expected
            // at (0, 2) plus the offset, which is (0.5, 1.75).
            var expected = OnCircle(2f, 10f * i) + offset;
            Near(expected, ring.positionList[i], $"place {i}");
            Near(expected, ring.thornList[i].Transform.LocalPosition, $"thorn {i}");
            var rotation = ring.thornList[i].Transform.LocalRotation;
            // The circle's centre is the offset itself, so offset minus place points inwards.
            // Place 0 at (2.5, -0.25) gives (-1, 0, 0).
            Near(Vector3.Normalize(offset - expected), Up(rotation), $"up of {i}");
            Near(-Vector3.UnitZ, Forward(rotation), $"forward of {i}");
            // Both lists must share one index, because a place number picks the thorn through the
            // controller list.
            Assert.Same(ring.thornList[i].GetComponent<ThornController>(), ring.thornControllersList[i]);
        }
    }

    [Fact]
    public void Hexagon_layout_of_36_places_runs_six_per_edge_ending_on_the_next_corner()
    {
        using var bed = new TestBed();
        var offset = new Vector3(0.5f, -0.25f, 0f);
        var ring = Fixtures.ThornRing(bed, 36, 2f, offset);

        ring.InitThorns(GameMode.HexCircle);

        Assert.Equal(6, ring.numberPerEddgle);
        Assert.Equal(36, ring.positionList.Count);
        for (var e = 0; e < 6; e++)
        {
            var corner = OnCircle(2f, 60f * e);
            // The remainder closes the hexagon: edge 5 runs from 300 degrees back to corner 0.
            var next = OnCircle(2f, 60f * ((e + 1) % 6));
            // k starts at 1 because an edge leaves its starting corner to the edge before it and
            // ends on the next one. No corner is then filled twice, and edge 2 with k = 3 is place
            // 14.
            for (var k = 1; k <= 6; k++)
            {
                var i = e * 6 + k - 1;
                // The spawner's offset is not added on the hexagon.
                var expected = Vector3.Lerp(corner, next, k / 6f);
                Near(expected, ring.positionList[i], $"edge {e} place {k}");
                var rotation = ring.quaternionsList[i];
                // A corner thorn points at the offset. The others point from the circle point at
                // the same share of the angle towards their place on the edge. For edge 0, k = 3,
                // that is from (1.732, 1) to (1.5, 0.866), which is inwards.
                var up = k == 6 ? offset - expected : expected - OnCircle(2f, 60f * e + 10f * k);
                Near(Vector3.Normalize(up), Up(rotation), $"up of edge {e} place {k}");
                Near(-Vector3.UnitZ, Forward(rotation), $"forward of edge {e} place {k}");
            }
        }
        Near(OnCircle(2f, 0f), ring.positionList[35], "corner 0 comes last");
        Assert.Contains(bed.Lines, l => l.Message.StartsWith("XXXXXXXXX avrX = ", StringComparison.Ordinal));
    }

    [Fact]
    public void Same_mode_keeps_the_layout_and_switching_reuses_the_thorn_objects()
    {
        using var bed = new TestBed();
        var ring = Fixtures.ThornRing(bed);
        ring.InitThorns(GameMode.Circle);
        // A copy is taken, since the ring's own list may be changed by the later layouts and would
        // then be compared with itself.
        var thorns = ring.thornList.ToArray();
        var spin = ring.spinObject.Transform;
        spin.LocalAngle = 33f;

        ring.InitThorns(GameMode.Circle);
        Assert.Equal(33f, spin.LocalAngle, 3);

        ring.InitThorns(GameMode.HexCircle);
        ring.InitThorns(GameMode.Circle);
        Assert.Equal(0f, spin.LocalAngle, 3);
        // Two rebuilds later the same objects stand in the same order, and the child count below
        // shows that no extra ones were left in the scene.
        Assert.Equal(thorns, ring.thornList);
        Assert.Equal(36, ring.thornControllersList.Count);
        Assert.Equal(36, ring.GameObject.Children.Count);
    }

    /// <summary>
    /// The rows fit a cap of three fewer than the places, never below zero: 36 places allow 33,
    /// while 3 and 2 places allow none. A count of 1 raises 2, because the first thorn brings its
    /// neighbour with it.
    /// </summary>
    [Theory]
    [InlineData(36, 3, 3)]
    [InlineData(36, 4, 4)]
    [InlineData(36, 33, 33)]
    [InlineData(36, 50, 33)]
    [InlineData(36, 1, 2)]
    [InlineData(36, 0, 0)]
    [InlineData(36, -4, 0)]
    [InlineData(3, 5, 0)]
    [InlineData(2, 5, 0)]
    public void A_wave_raises_the_capped_count_of_distinct_thorns(int places, int count, int raised)
    {
        using var bed = new TestBed(seed: 7);
        var ring = Fixtures.ThornRing(bed, places);
        ring.InitThorns(GameMode.Circle);

        ring.ShowThorn(count);

        Assert.Equal(raised, ring.thornControllersList.Count(t => t.IsRaised));
    }

    [Fact]
    public void A_hexagon_first_layout_of_places_not_a_multiple_of_six_raises_waves_without_failing()
    {
        using var bed = new TestBed(seed: 9);
        var ring = Fixtures.ThornRing(bed, places: 40);
        ring.InitThorns(GameMode.HexCircle);
        // 40 places over 6 edges give 6 per edge, so only 36 thorns exist.
        Assert.Equal(36, ring.thornControllersList.Count);

        // Draws run over all 40 places; those beyond the 36 thorns have nothing to raise.
        for (var wave = 0; wave < 50; wave++)
        {
            ring.HideThorn();
            ring.ShowThorn(37);
        }
        // 37 different places out of 40 can include at most the 4 without a thorn, so at least 33
        // thorns should be up. The range leaves some room below that.
        Assert.InRange(ring.thornControllersList.Count(t => t.IsRaised), 30, 36);
    }

    [Fact]
    public void The_first_thorn_of_every_wave_comes_with_its_neighbour_wrapping_past_the_last_place()
    {
        // Many seeds give many different first places, so the neighbour rule is not proved on one
        // lucky draw.
        for (var seed = 0; seed < 200; seed++)
        {
            using var bed = new TestBed(seed);
            var ring = Fixtures.ThornRing(bed);
            ring.InitThorns(GameMode.Circle);
            var picks = ring.GetRandomPosition(10);
            Assert.Equal(10, picks.Distinct().Count());
            Assert.Equal((picks[0] + 1) % 36, picks[1]);
        }

        // A seed whose first draw is the last place: its neighbour is place 0.
        var wrapSeed = Enumerable.Range(0, 10_000).First(s => new Random(s).Next(0, 36) == 35);
        // The chosen seed fits only while the bed draws from a Random made with that seed and
        // nothing draws before GetRandomPosition. An earlier draw would shift the first place away
        // from 35.
        using var wrapBed = new TestBed(wrapSeed);
        var wrapRing = Fixtures.ThornRing(wrapBed);
        wrapRing.InitThorns(GameMode.Circle);
        var wave = wrapRing.GetRandomPosition(3);
        Assert.Equal(35, wave[0]);
        Assert.Equal(0, wave[1]);
    }

    [Fact]
    public void A_thorn_is_deadly_while_rising_and_harmless_while_sinking()
    {
        using var bed = new TestBed();
        var ring = Fixtures.ThornRing(bed, time: 0.5f);
        ring.InitThorns(GameMode.Circle);
        var thorn = ring.thornControllersList[0];

        thorn.Show();
        // Checked before any frame has run: the trigger switches with the call, not at the end of
        // the movement.
        Assert.True(thorn.thornTrigger.Enabled);
        // 0.6 s is longer than the 0.5 s movement, so the spike must have reached its full height
        // of 0.3.
        bed.Run(0.6);
        Assert.Equal(0.3f, thorn.thornObj.Transform.LocalPosition.Y, 4);

        thorn.Hide();
        Assert.False(thorn.thornTrigger.Enabled);
        bed.Run(0.6);
        Assert.Equal(0f, thorn.thornObj.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Raising_a_thorn_while_it_still_sinks_replaces_the_sinking_and_ends_raised()
    {
        using var bed = new TestBed();
        var ring = Fixtures.ThornRing(bed, time: 0.5f);
        ring.InitThorns(GameMode.Circle);
        var thorn = ring.thornControllersList[0];
        var spike = thorn.thornObj.Transform;
        thorn.Show();
        bed.Run(0.6);

        thorn.Hide();
        // 0.2 s into a 0.5 s movement the spike is partly down, so the second Show starts from
        // between the two ends.
        bed.Run(0.2);
        thorn.Show();
        // A sinking tween left beside the rising one would make two, both writing the same
        // position in each frame.
        Assert.Equal(1, bed.Engine.Tweens.ActiveCount);
        var previous = spike.LocalPosition.Y;
        for (var frame = 0; frame < 40; frame++)
        {
            bed.Step();
            // The small allowance is for float rounding only; a spike that is still being pulled
            // down drops by far more in a frame.
            Assert.True(spike.LocalPosition.Y >= previous - 1e-6f, $"the spike sank again at frame {frame}");
            previous = spike.LocalPosition.Y;
        }
        Assert.Equal(0.3f, spike.LocalPosition.Y, 4);
        Assert.True(thorn.IsRaised);
    }

    [Fact]
    public void Hit_flash_alternates_red_and_white_for_eight_tenths_and_ends_white()
    {
        using var bed = new TestBed();
        var ring = Fixtures.ThornRing(bed);
        ring.InitThorns(GameMode.Circle);
        var thorn = ring.thornControllersList[0];

        // The routine is started on the thorn itself and moves only as the bed steps. The 60
        // frames below last about a second and so outlast the flash.
        thorn.StartRoutine(thorn.HitAnimation());
        var seen = new List<Color>();
        for (var frame = 0; frame < 60; frame++)
        {
            bed.Step();
            var tint = thorn.thornSprite.Tint;
            // A colour is noted only when it changes, so the list shows the order of the steps
            // without depending on how many frames each one lasts.
            if (seen.Count == 0 || seen[^1] != tint)
            {
                seen.Add(tint);
            }
        }
        Assert.Equal([Color.Red, Color.White, Color.Red, Color.White, Color.Red, Color.White, Color.Red, Color.White], seen);
        // The routine must have ended by itself and not still be waiting after the last white.
        Assert.Equal(0, bed.Engine.Routines.Count);
    }
}
