/*
 * Tests the ball from launch to death: the impulse, bounces that score, pickups, thorns, the
 * shield's timing and the collision limits on slow frames. Each test builds a GameFixture, brings
 * the ball into play and then drives frames by hand. Where a test needs the ball in a known place
 * it freezes it and moves it, and where it needs free flight it lowers the thorns before every
 * frame so that none can end the run. Several timings are checked just before and just after the
 * moment they concern.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Tests.Gameplay;

public class BallTests
{
    /// <summary>
    /// Returns the ball in the frame that launches it, before a later frame can change its
    /// velocity. The mass has to be set while the ball is still waiting, since the launch impulse
    /// is divided by it.
    /// </summary>
    private static BallController LaunchNow(GameFixture f, float mass)
    {
        f.Start();
        f.Run.WaitingBall!.GetComponent<Gyrex.Platform.Physics.Rigidbody2D>()!.Mass = mass;
        while (f.Run.currentBallController is null)
        {
            f.Bed.Step();
        }
        return f.Run.currentBallController;
    }

    [Fact]
    public void The_launch_takes_each_diagonal_with_an_impulse_of_exactly_the_start_power()
    {
        // The set keeps one entry for each pair of signs, so four entries mean that all four
        // diagonals came up. The seeds are fixed, which makes the outcome the same on each run.
        var directions = new HashSet<(float, float)>();
        for (var seed = 0; seed < 40; seed++)
        {
            using var f = new GameFixture(seed);
            var ball = LaunchNow(f, mass: 2f);
            var v = ball.ballRigodbody.Velocity;
            // An impulse gives velocity times mass, so 15 on each axis at mass 2 is an impulse of
            // 30 on each axis, whatever the diagonal.
            Assert.Equal(15f, MathF.Abs(v.X), 4);
            Assert.Equal(15f, MathF.Abs(v.Y), 4);
            directions.Add((MathF.Sign(v.X), MathF.Sign(v.Y)));
        }
        Assert.Equal(4, directions.Count);
    }

    [Fact]
    public void Every_bounce_off_the_wall_is_a_point_with_the_touch_sound()
    {
        using var f = new GameFixture();
        f.Start();
        // The power is changed on the waiting ball because it is read at launch, which the 1.05 s
        // below runs past.
        f.Run.WaitingBall!.GetComponent<BallController>()!.startPower = 3f;
        f.Thorns.numberOfThorn = 36;
        f.Bed.Run(1.05);
        // No thorn may end the flight: keep them all down.
        for (var i = 0; i < 240 && f.Ball is not null; i++)
        {
            f.Thorns.HideThorn();
            f.Bed.Step();
        }

        Assert.NotNull(f.Ball);
        Assert.True(f.Run.score >= 2, $"only {f.Run.score} bounces in 4 s");
        // Run, game, label and sound each keep their own count. Comparing all of them with one
        // score shows that a bounce is neither missed nor counted twice.
        Assert.Equal(f.Run.score, f.Game.CurrentScore);
        Assert.Equal(f.Run.score.ToString(), f.Game.ScoreText.Text);
        Assert.Equal(f.Run.score, f.Sounds("touch"));
    }

    /// <summary>
    /// Pickups without a trigger find the ball by distance, along its whole path since the frame
    /// before: a ball that jumps across a coin between two frames collects it, one that passes
    /// beside it out of reach does not.
    /// </summary>
    [Fact]
    public void A_pickup_found_by_distance_is_collected_by_a_path_through_it_and_only_within_reach()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        // Calling the success step directly puts a coin on the field without a bounce. Its
        // collider is then switched off, leaving the distance check as the only way to collect it.
        f.Run.OnBallSuccess();
        var coin = f.Items.currentCoin!;
        coin.GetComponent<Collider2D>()!.Enabled = false;
        coin.GetComponent<CoinElement>()!.reach = 0.3f;
        f.Bed.Step();
        var at = coin.Transform.Position;

        // Past it, 0.4 to the side: out of reach all the way.
        f.MoveBallTo(ball, at + new Vector3(-1f, 0.4f, 0f));
        f.MoveBallTo(ball, at + new Vector3(1f, 0.4f, 0f));
        Assert.True(coin.ActiveSelf);
        Assert.Equal(0, f.Wallet.GetGemCollectedInWave);

        // Through it in one frame, from one side to the other: neither end is in reach.
        f.MoveBallTo(ball, at + new Vector3(-1f, 0.1f, 0f));
        // Body and transform are both moved before a single frame, so the path runs from x -1 to x
        // +1 beside the coin. Both ends are about 1.005 away, beyond the reach of 0.3, but the
        // path passes at 0.1 and so collects it.
        ball.ballRigodbody.Position = new Vector2(at.X + 1f, at.Y + 0.1f);
        ball.Transform.Position = at + new Vector3(1f, 0.1f, 0f);
        f.Bed.Step();
        Assert.False(coin.ActiveSelf);
        Assert.False(f.Items.HasCoin);
        Assert.Equal(1, f.Wallet.GetGemCollectedInWave);
        Assert.Equal(1, f.Sounds("collect"));
    }

    [Fact]
    public void An_unshielded_thorn_kills_the_ball_at_once_and_the_score_screen_follows_a_second_later()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        f.Run.OnBallSuccess();
        // The object is kept in a variable so that its existence can still be asked about after
        // the thorn has destroyed it.
        var ballObject = ball.GameObject;
        var coin = f.Items.currentCoin!;
        // The coin's spot is random, so it is moved aside; otherwise the ball sent to the centre
        // might collect it and spoil the gem count below.
        coin.Transform.LocalPosition = new Vector3(1.2f, -1.2f, 0f);
        f.MoveBallTo(ball, Vector3.Zero);

        var thorn = f.TouchThorn(ball, 17);

        Assert.False(ballObject.Exists());
        Assert.Equal(1, f.Sounds("wrong"));
        Assert.Contains(f.Bed.Scene.Roots, o => o.Name == "Burst" && !o.IsDestroyed);
        Assert.Equal(Color.Red, thorn.thornSprite.Tint);
        Assert.False(f.ScoreScreen.Enable);

        // Nothing is collectable in the second before the score screen.
        f.Bed.Run(0.7);
        Assert.True(coin.ActiveSelf);
        Assert.Equal(0, f.Wallet.GetGemCollectedInWave);
        Assert.False(f.ScoreScreen.Enable);
        Assert.Equal(1, f.Game.CurrentScore);

        // Together with the 0.7 s above this makes 1.05 s, just past the one-second wait. The
        // score screen is up, and the coin, the raised thorns, the red tint and the burst are
        // gone.
        f.Bed.Run(0.35);
        Assert.True(f.ScoreScreen.Enable);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(0, f.Thorns.thornControllersList.Count(t => t.IsRaised));
        Assert.Equal(Color.White, thorn.thornSprite.Tint);
        Assert.DoesNotContain(f.Bed.Scene.Roots, o => o.Name == "Burst" && !o.IsDestroyed);
    }

    [Fact]
    public void A_shield_takes_one_thorn_which_sinks_and_the_next_thorn_kills()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        f.Items.SpawnShield();
        f.MoveBallTo(ball, f.Items.currentShield!.Transform.Position);
        Assert.True(ball.isActiveShield);
        Assert.True(ball.shieldObj.GameObject.ActiveSelf);
        Assert.False(f.Items.HasShield);

        // The wall scores as ever under a shield, and costs it nothing.
        ball.ballRigodbody.Velocity = new Vector2(4f, 0f);
        for (var frame = 0; frame < 120 && f.Run.score == 0; frame++)
        {
            f.Thorns.HideThorn();
            f.Bed.Step();
        }
        Assert.Equal(1, f.Game.CurrentScore);
        Assert.True(ball.isActiveShield);
        f.Freeze(ball);
        f.MoveBallTo(ball, Vector3.Zero);
        f.Bed.Run(0.3);

        // The shield is spent on this thorn, which sinks instead of killing, and the score stays
        // at the one point from the wall.
        var first = f.TouchThorn(ball, 5);
        Assert.False(ball.isActiveShield);
        Assert.False(ball.shieldObj.GameObject.ActiveSelf);
        Assert.False(first.IsRaised);
        Assert.True(ball.GameObject.Exists());
        Assert.Equal(1, f.Sounds("shieldHit"));
        Assert.Equal(1, f.Game.CurrentScore);

        f.TouchThorn(ball, 20);
        Assert.False(ball.GameObject.Exists());
    }

    [Fact]
    public void The_shield_lasts_five_seconds_then_blinks_three_and_a_new_one_restarts_the_wait()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        f.Items.SpawnShield();
        f.MoveBallTo(ball, f.Items.currentShield!.Transform.Position);

        // The second shield comes at 3 s. After 4.5 s more the first would be 7.5 s old and
        // blinking, so full alpha shows that the wait began anew.
        f.Bed.Run(3);
        f.Items.SpawnShield();
        f.MoveBallTo(ball, f.Items.currentShield!.Transform.Position);
        f.Bed.Run(4.5);
        Assert.Equal(1f, ball.shieldObj.Alpha, 3);

        // Counted from the second shield, this is 5.5 s, inside the blink. The next checks fall at
        // 7.7 s, still protected, and 8.1 s, just after the end at 5 + 3 = 8.
        f.Bed.Run(1);
        Assert.True(ball.isActiveShield);
        Assert.True(ball.shieldObj.Alpha < 0.99f, "the shield blinks");
        f.Bed.Run(2.2);
        Assert.True(ball.isActiveShield);
        f.Bed.Run(0.4);
        Assert.False(ball.isActiveShield);
        Assert.False(ball.shieldObj.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shield_picked_up_while_the_last_one_blinks_is_not_hidden_by_the_old_blink()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        f.Items.SpawnShield();
        f.MoveBallTo(ball, f.Items.currentShield!.Transform.Position);
        // Six seconds lies within the blink, which runs from 5 to 8 s, so the next shield is taken
        // while the old animation is still going.
        f.Bed.Run(6);
        Assert.True(ball.shieldObj.Alpha < 0.99f);

        f.Items.SpawnShield();
        f.MoveBallTo(ball, f.Items.currentShield!.Transform.Position);
        // Alpha has to return to full at once, as the old blink may have left it anywhere in
        // between. The 4.5 s below outlast the old blink but end before the new one starts at 5 s.
        Assert.Equal(1f, ball.shieldObj.Alpha, 3);
        // The old blink would have ended about two seconds from here.
        f.Bed.Run(4.5);
        Assert.True(ball.isActiveShield);
        Assert.True(ball.shieldObj.GameObject.ActiveSelf);
        Assert.Equal(1f, ball.shieldObj.Alpha, 3);
    }
    [Fact]
    public void A_ball_falling_onto_the_wall_before_its_launch_scores_nothing()
    {
        using var f = new GameFixture();
        // Gravity is turned on for this test so that the waiting ball falls. At 20 units per
        // second squared it drops 2 units in about 0.45 s, well before its launch.
        f.Bed.Engine.Service<Gyrex.Platform.Physics.PhysicsWorld>().Gravity = new Vector2(0f, -20f);
        f.Start();
        var waiting = f.Run.WaitingBall!;
        waiting.GetComponent<Gyrex.Platform.Physics.Rigidbody2D>()!.GravityScale = 1f;

        var lowest = 0f;
        // At 60 frames a second, 54 frames are 0.9 s, which stops short of the launch at about one
        // second; a bounce after that would rightly score.
        for (var frame = 0; frame < 54; frame++)
        {
            f.Bed.Step();
            // The lowest point is kept because the ball may have bounced up again by the last
            // frame. Without this check the test would also pass with a ball that never touched
            // the wall.
            lowest = MathF.Min(lowest, waiting.Transform.Position.Y);
        }

        Assert.True(lowest < -2f, $"the ball never reached the wall (lowest {lowest})");
        Assert.Equal(0, f.Game.CurrentScore);
        Assert.Equal(0, f.Sounds("touch"));
        f.Bed.Game.AssertNoErrors();
    }

    [Fact]
    public void Long_frames_are_clamped_and_stepped_finely_so_a_fast_ball_stays_inside_the_ring()
    {
        using var f = new GameFixture();
        f.Start();
        var waiting = f.Run.WaitingBall!;
        waiting.GetComponent<BallController>()!.startPower = 7f;
        // Continuous collision is set before launch, so the fast ball is tested along its way
        // instead of only where each step ends.
        waiting.GetComponent<Gyrex.Platform.Physics.Rigidbody2D>()!.IsContinuous = true;
        f.Bed.Run(1.05);
        var ball = f.Ball!;
        var farthest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            f.Thorns.HideThorn();
            var before = f.Bed.Engine.Time.Time;
            // Every third frame a stall: the window dragged for a second and a half.
            f.Bed.Engine.Frame(frame % 3 == 0 ? 1.5 : 1.0 / 60.0);
            // A frame of 1.5 s may advance game time by 0.1 s at most; the small extra allows for
            // rounding in the subtraction.
            Assert.True(f.Bed.Engine.Time.Time - before <= 0.1 + 1e-6, "a stall advanced game time unclamped");
            // The distance is sampled after each frame, since a ball that left the ring and came
            // back would look fine at the end.
            farthest = MathF.Max(farthest, new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y).Length());
        }

        Assert.True(ball.GameObject.Exists());
        Assert.True(farthest < GameFixture.RingRadius, $"the ball reached {farthest} from the centre");
        // Staying inside means little unless the wall was hit, so at least three bounces are
        // required.
        Assert.True(f.Run.score >= 3, $"only {f.Run.score} bounces");
    }
}
