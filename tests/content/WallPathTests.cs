using System.Numerics;
using Gyrex.Content.Autoplay;

namespace Gyrex.Content.Tests;

public class WallPathTests
{
    private static readonly WallGeometry s_circle = new(RingShape.Circle, new Vector2(0f, 0.5f), 2f, 0.2f);
    private static readonly WallGeometry s_hexagon = new(RingShape.Hexagon, Vector2.Zero, 2f, 0.2f);

    [Fact]
    public void Circle_hit_is_where_the_ball_reaches_the_wall_less_its_radius()
    {
        Assert.True(WallPath.TryPredict(s_circle, 0f, new Vector2(0f, 0.5f), new Vector2(3f, 0f), Vector2.Zero, 5f, out var hit));
        Assert.Equal(1.8f / 3f, hit.Seconds, 4);
        Assert.Equal(new Vector2(2f, 0.5f), hit.Contact);
        Assert.Equal(new Vector2(1.8f, 0.5f), hit.BallCentre);
    }

    [Theory]
    // Straight at an edge's middle (the apothem), straight at a corner, and an edge after the ring turned 30 degrees.
    [InlineData(0f, 30f, 1.7320508f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(30f, 0f, 1.7320508f)]
    public void Hexagon_hit_follows_the_ring_angle(float ringAngle, float heading, float wallDistance)
    {
        var dir = new Vector2(MathF.Cos(heading * MathF.PI / 180f), MathF.Sin(heading * MathF.PI / 180f));
        Assert.True(WallPath.TryPredict(s_hexagon, ringAngle, Vector2.Zero, dir, Vector2.Zero, 5f, out var hit));
        // Towards a corner the ball meets the two neighbouring edges first, before the tip.
        var expected = heading == 0f && ringAngle == 0f ? (1.7320508f - 0.2f) / MathF.Cos(MathF.PI / 6f) : wallDistance - 0.2f;
        Assert.Equal(expected, hit.Seconds, 3);
    }

    [Fact]
    public void Stepped_forecast_with_gravity_agrees_with_the_exact_fall()
    {
        // Dropped from rest at the centre: the centre falls 1.8 units in sqrt(2 * 1.8 / 9.81) s.
        Assert.True(WallPath.TryPredict(s_circle, 0f, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, -9.81f), 3f, out var hit));
        Assert.Equal(MathF.Sqrt(2f * 1.8f / 9.81f), hit.Seconds, 3);
        Assert.Equal(-1.5f, hit.Contact.Y, 2);
    }

    [Fact]
    public void A_ball_at_rest_without_gravity_never_hits()
    {
        Assert.False(WallPath.TryPredict(s_circle, 0f, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, 5f, out _));
    }

    [Fact]
    public void Planner_turns_the_least_that_clears_a_thorn_in_the_way()
    {
        // Thorns every 10 degrees on the circle; the ball flies along +x, and the place at 0 degrees
        // plus its neighbours are raised, so a turn of at least ~20 degrees is needed either way.
        var places = new Vector2[36];
        var up = new Vector2[36];
        var raised = new bool[36];
        for (var i = 0; i < 36; i++)
        {
            var a = i * 10f * MathF.PI / 180f;
            places[i] = new Vector2(2f * MathF.Cos(a), 2f * MathF.Sin(a));
            up[i] = -places[i] / 2f;
        }
        raised[0] = raised[1] = raised[35] = true;
        var planner = new TurnPlanner { SpikeHalfWidth = 0.15f, SpikeHeight = 0.3f, CandidateStepDegrees = 1f };
        var wall = s_circle with { Centre = Vector2.Zero };
        var plan = planner.Plan(wall, 0f, Vector2.Zero, new Vector2(3f, 0f), Vector2.Zero, places, up, raised, 90f);
        Assert.True(plan.HasHit);
        Assert.InRange(MathF.Abs(plan.TurnDegrees), 15f, 30f);
        Assert.True(plan.Clearance > 0f);

        // Nothing raised near the path: no turn at all.
        raised[0] = raised[1] = raised[35] = false;
        raised[18] = true;
        Assert.Equal(0f, planner.Plan(wall, 0f, Vector2.Zero, new Vector2(3f, 0f), Vector2.Zero, places, up, raised, 90f).TurnDegrees);
    }

    [Fact]
    public void A_slanting_path_over_a_spike_beside_the_contact_is_not_clear()
    {
        // The ball meets the wall at 0 degrees after gliding in steeply past a spike at 10 degrees.
        var wall = s_circle with { Centre = Vector2.Zero };
        var planner = new TurnPlanner { SpikeHalfWidth = 0.05f, SpikeHeight = 0.3f };
        var spike = new[] { new Vector2(2f * MathF.Cos(0.1745f), 2f * MathF.Sin(0.1745f)) };
        var spikeUp = new[] { -spike[0] / 2f };
        var raised = new[] { true };
        Assert.True(WallPath.TryPredict(wall, 0f, new Vector2(1.2f, 1.2f), Vector2.Normalize(new Vector2(0.6f, -1.2f)), Vector2.Zero, 5f, out var steep));
        Assert.True(planner.ClearanceAlong(wall, 0f, new Vector2(1.2f, 1.2f), steep, spike, spikeUp, raised) <= 0f);
        // Straight out along the x axis the same spike is well clear.
        Assert.True(WallPath.TryPredict(wall, 0f, Vector2.Zero, Vector2.UnitX, Vector2.Zero, 5f, out var straight));
        Assert.True(planner.ClearanceAlong(wall, 0f, Vector2.Zero, straight, spike, spikeUp, raised) > 0f);
    }

    [Fact]
    public void Local_frame_undoes_the_ring_angle()
    {
        var local = TurnPlanner.ToLocal(new Vector2(1f, 1f), 90f, new Vector2(1f, 3f));
        Assert.Equal(2f, local.X, 5);
        Assert.Equal(0f, local.Y, 5);
    }
}
