/*
 * Checks how pointer swipes and turn keys rotate the ring around its on-screen centre, circelPos.
 * Around produces pointer positions on a circle about that centre, and Turned measures the ring's
 * rotation between two readings. Most tests launch a run, press, move the pointer a little per
 * step, release, and compare the ring's turn with the swept angle. Each input change is followed
 * by a step, because the game sees input only as frames advance.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Input;

namespace Gyrex.Game.Tests.Gameplay;

public class RingRotationTests
{
    /// <summary>
    /// Lengths don't matter, as the 10 against 0.5 row shows. A zero vector, meaning a pointer
    /// exactly on the pivot, has no direction and must give 0 rather than NaN. Opposite vectors
    /// give +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, 3f, 0f, 0f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(2f, 2f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 0.5f, 90f)]
    public void The_signed_angle_is_counter_clockwise_positive_and_zero_on_the_pivot(float ax, float ay, float bx, float by, float degrees)
    {
        var angle = RotateCircleController.AngleSigned(new Vector3(ax, ay, 0f), new Vector3(bx, by, 0f), Vector3.UnitZ);
        Assert.Equal(degrees, angle, 3);
    }

    /// <summary>
    /// Screen point at the given angle, counter-clockwise from the right, with y growing upward.
    /// </summary>
    private static Vector2 Around(Vector2 centre, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return centre + new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
    }

    /// <summary>
    /// Shortest signed turn, kept within -180 to 180: from 350 to 10 the raw difference is -340,
    /// which becomes +20. Turns of more than half a circle can't be told apart this way, so longer
    /// sweeps have to be added up step by step.
    /// </summary>
    private static float Turned(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>
    /// The 240 and 360 rows go beyond half a circle, and the 0.3 row swipes at 60 pixels from the
    /// centre instead of 200.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(240f, 1f)]
    [InlineData(-90f, 1f)]
    [InlineData(120f, 0.3f)]
    [InlineData(360f, 1f)]
    public void A_swipe_around_the_centre_turns_the_ring_by_the_swept_angle_whatever_the_distance(float sweep, float reach)
    {
        using var f = new GameFixture();
        f.Launch();
        var centre = f.Rotate.circelPos;
        Assert.Equal(new Vector2(270f, 480f), centre);
        var radius = 200f * reach;
        var before = f.Ring.Transform.Angle;
        var total = 0f;

        // The press gets a frame of its own so that the swipe has a starting point before the
        // first move.
        f.Bed.Input.PressPointer(Around(centre, radius, 10f));
        f.Bed.Step();
        const int steps = 30;
        for (var i = 1; i <= steps; i++)
        {
            // Even the 360 sweep moves just 12 degrees per step, well within what Turned can
            // measure.
            f.Bed.Input.MovePointer(Around(centre, radius, 10f + sweep * i / steps));
            f.Bed.Step();
            var now = f.Ring.Transform.Angle;
            total += Turned(before, now);
            before = now;
        }
        f.Bed.Input.ReleasePointer();
        f.Bed.Step(2);
        total += Turned(before, f.Ring.Transform.Angle);

        // The steps before the recogniser's minimum distance only start the swipe; what follows is followed exactly.
        Assert.Equal(MathF.Sign(sweep), MathF.Sign(total));
        // Up to 15 degrees may be lost while the swipe is being recognised, but hardly anything
        // may be gained.
        Assert.InRange(MathF.Abs(total), MathF.Abs(sweep) - 15f, MathF.Abs(sweep) + 1f);
        Assert.True(f.Rotate.circleRigidbody.IsKinematic);
    }

    [Fact]
    public void A_drag_made_while_paused_never_reaches_the_ring_and_one_going_on_after_resume_turns_it_smoothly()
    {
        using var f = new GameFixture();
        f.Launch();
        var centre = f.Rotate.circelPos;
        var start = f.Ring.Transform.Angle;
        f.Bed.Engine.Time.TimeScale = 0f;
        f.Bed.Input.PressPointer(Around(centre, 200f, 10f));
        f.Bed.Step();
        // The finger sweeps 60 degrees, from 10 to 70, while time stands still.
        for (var i = 1; i <= 20; i++)
        {
            f.Bed.Input.MovePointer(Around(centre, 200f, 10f + (3f * i)));
            f.Bed.Step();
        }
        f.Bed.Engine.Time.TimeScale = 1f;
        f.Bed.Step(3);
        Assert.Equal(0f, Turned(start, f.Ring.Transform.Angle), 2);

        // The same finger goes on after the resume: only what it sweeps from now on turns the ring.
        var before = f.Ring.Transform.Angle;
        var largestStep = 0f;
        for (var i = 1; i <= 10; i++)
        {
            // The drag goes on from 70, exactly where the paused part ended, and sweeps 30 more
            // degrees to 100.
            f.Bed.Input.MovePointer(Around(centre, 200f, 70f + (3f * i)));
            f.Bed.Step();
            largestStep = MathF.Max(largestStep, MathF.Abs(Turned(before, f.Ring.Transform.Angle)));
            before = f.Ring.Transform.Angle;
        }
        f.Bed.Input.ReleasePointer();
        f.Bed.Step(2);
        Assert.InRange(Turned(start, f.Ring.Transform.Angle), 27f, 31f);
        // Steps of 3 degrees may turn the ring by at most 4. If the 60 degrees from the pause were
        // saved up, they would appear here as one large jump.
        Assert.InRange(largestStep, 0f, 4f);
    }

    [Fact]
    public void A_swipe_straight_toward_the_centre_turns_nothing()
    {
        using var f = new GameFixture();
        f.Launch();
        var centre = f.Rotate.circelPos;
        var before = f.Ring.Transform.Angle;
        f.Bed.Input.PressPointer(centre + new Vector2(0f, 300f));
        f.Bed.Step();
        for (var i = 1; i <= 20; i++)
        {
            // The pointer stops 60 pixels above the centre. Crossing the centre would flip its
            // direction by 180 degrees and no longer be a straight approach.
            f.Bed.Input.MovePointer(centre + new Vector2(0f, 300f - 12f * i));
            f.Bed.Step();
        }
        f.Bed.Input.ReleasePointer();
        f.Bed.Step(2);
        Assert.Equal(before, f.Ring.Transform.Angle, 2);
    }

    [Theory]
    [InlineData(150f, -1f)]
    [InlineData(-150f, 1f)]
    public void A_swipe_to_the_right_turns_the_ring_clockwise_above_the_centre_and_counter_clockwise_below(float height, float sign)
    {
        using var f = new GameFixture();
        f.Launch();
        var centre = f.Rotate.circelPos;
        var before = f.Ring.Transform.Angle;
        f.Bed.Input.PressPointer(centre + new Vector2(-100f, height));
        f.Bed.Step();
        for (var i = 1; i <= 20; i++)
        {
            // Moving x from -100 to 100 at a height of 150 sweeps about 67 degrees around the
            // centre, so the 30-degree limit leaves ample room for the part lost at the start.
            f.Bed.Input.MovePointer(centre + new Vector2(-100f + 10f * i, height));
            f.Bed.Step();
        }
        f.Bed.Input.ReleasePointer();
        f.Bed.Step(2);

        var turned = Turned(before, f.Ring.Transform.Angle);
        Assert.Equal(sign, MathF.Sign(turned));
        Assert.True(MathF.Abs(turned) > 30f, $"turned only {turned} degrees");
    }

    [Theory]
    [InlineData(Key.Left, 1f)]
    [InlineData(Key.A, 1f)]
    [InlineData(Key.Right, -1f)]
    [InlineData(Key.D, -1f)]
    public void Turn_keys_spin_the_ring_steadily_through_the_same_wheel(Key key, float sign)
    {
        using var f = new GameFixture();
        f.Launch();
        f.Rotate.keyTurnSpeed = 120f;
        var before = f.Ring.Transform.Angle;

        f.Bed.Input.PressKey(key);
        // At 120 degrees per second, half a second gives 60 degrees, compared to the nearest whole
        // degree.
        f.Bed.Run(0.5);
        f.Bed.Input.ReleaseKey(key);
        f.Bed.Step(3);

        Assert.Equal(60f * sign, Turned(before, f.Ring.Transform.Angle), 0);

        f.Pause.OnPauseButtonClicked();
        var paused = f.Ring.Transform.Angle;
        // The key is pressed again during the pause, when it must not move the ring.
        f.Bed.Input.PressKey(key);
        f.Bed.Run(0.5);
        Assert.Equal(paused, f.Ring.Transform.Angle, 2);
    }

    [Fact]
    public void A_turn_key_held_while_swiping_adds_to_the_swipe_instead_of_being_dropped()
    {
        using var f = new GameFixture();
        f.Launch();
        f.Rotate.keyTurnSpeed = 120f;
        var centre = f.Rotate.circelPos;
        var before = f.Ring.Transform.Angle;
        var total = 0f;

        f.Bed.Input.PressKey(Key.Left);
        f.Bed.Input.PressPointer(Around(centre, 200f, 10f));
        f.Bed.Step();
        for (var i = 1; i <= 30; i++)
        {
            f.Bed.Input.MovePointer(Around(centre, 200f, 10f + 2f * i));
            f.Bed.Step();
            var now = f.Ring.Transform.Angle;
            total += Turned(before, now);
            before = now;
        }
        f.Bed.Input.ReleaseKey(Key.Left);
        f.Bed.Input.ReleasePointer();
        f.Bed.Step(2);
        total += Turned(before, f.Ring.Transform.Angle);

        // About 62 degrees of keys over 31 frames plus up to 60 of swipe.
        Assert.InRange(total, 105f, 125f);
    }

    [Fact]
    public void The_pivot_follows_the_ring_when_the_window_is_resized()
    {
        using var f = new GameFixture();
        f.Start();
        f.Bed.Step();
        Assert.Equal(new Vector2(270f, 480f), f.Rotate.circelPos);
        // The pivot is the middle of the window in pixels, so 720 by 1280 gives 360 by 640. One
        // step must be enough to pick up the new size, or swipes would be measured around the old
        // centre.
        f.Bed.Engine.Screen.Width = 720;
        f.Bed.Engine.Screen.Height = 1280;
        f.Bed.Step();
        Assert.Equal(new Vector2(360f, 640f), f.Rotate.circelPos);
    }
}
