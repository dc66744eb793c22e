/*
 * Runs the paid continue offer and the pause through a game built by GameFixture, moving simulated
 * time forward with f.Bed and reading public state after each move. The offer tests set
 * countToShow to 2, which makes the next request open the panel, then let it time out, accept it,
 * close it or quit. Tests that start from a death first launch a ball and drive it onto a raised
 * thorn. The pause tests check that time scale 0 holds the run still until resume is clicked.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;

namespace Gyrex.Game.Tests.Gameplay;

public class ContinueAndPauseTests
{
    /// <summary>
    /// One gem short of the price, 49, must keep the panel shut on all nine requests, while 50 is
    /// already enough. The 500 row shows that a larger balance doesn't make offers more frequent.
    /// </summary>
    [Theory]
    [InlineData(49, new int[0])]
    [InlineData(50, new[] { 2, 5, 8 })]
    [InlineData(500, new[] { 2, 5, 8 })]
    public void The_offer_opens_on_requests_two_five_and_eight_with_fifty_gems_or_more(int gems, int[] opening)
    {
        using var f = new GameFixture(storedGems: gems);
        var opened = new List<int>();
        for (var request = 1; request <= 9; request++)
        {
            f.Continue.ShowContinuePanel();
            if (f.Continue.isShowContinuePanel)
            {
                opened.Add(request);
                // The flag has to drop again before the next request. If it stayed true after
                // closing, request 3 would be recorded too and the list would no longer be 2, 5,
                // 8.
                f.Continue.OnClose();
                f.Bed.Run(0.4);
            }
        }
        Assert.Equal(opening, opened);
        // The counter moves on with requests that open nothing as well, so it ends at 10 in the
        // 49-gem row too. A counter that stopped while the player was poor would shift the later
        // offers.
        Assert.Equal(10, f.Continue.countToShow);
        Assert.Equal(gems, f.Wallet.NumberOfGem);
    }

    [Fact]
    public void An_offer_closes_after_five_seconds_and_acceptance_charges_fifty_once()
    {
        using var f = new GameFixture(storedGems: 120);
        f.Continue.countToShow = 2;
        f.Continue.ShowContinuePanel();
        Assert.True(f.Continue.continuePanel.ActiveSelf);
        // The two checks bracket the five-second limit: still up at 4.9 s, gone by 5.4 s.
        f.Bed.Run(4.9);
        Assert.True(f.Continue.isShowContinuePanel);
        f.Bed.Run(0.5);
        Assert.False(f.Continue.isShowContinuePanel);
        Assert.False(f.Continue.continuePanel.ActiveSelf);

        // The first offer moved the counter past 2, so it is set back to make this request open
        // the panel too.
        f.Continue.countToShow = 2;
        f.Continue.ShowContinuePanel();
        f.Bed.Run(1);
        f.Continue.OnContinueButtonClicked();
        // The second click stands for a double tap. One charge leaves 120 - 50 = 70; a second
        // would leave 20.
        f.Continue.OnContinueButtonClicked();
        Assert.True(f.Continue.isContinue);
        Assert.Equal(70, f.Wallet.NumberOfGem);
        // The new balance must already be in the stored preferences, not just in memory, right
        // after the click.
        Assert.Equal(70, f.Bed.Engine.Prefs.GetInt("GemNumber"));

        f.Bed.Run(0.5);
        f.Continue.countToShow = 2;
        f.Continue.ShowContinuePanel();
        Assert.False(f.Continue.showingPanel);
        // Nobody clicks during this third request, so the balance must stay at 70. A click flag
        // left over from the accepted offer would show up here as another charge.
        f.Bed.Run(5.4);
        Assert.False(f.Continue.isShowContinuePanel);
        Assert.Equal(70, f.Wallet.NumberOfGem);
    }

    [Fact]
    public void An_offer_opened_at_death_and_accepted_continues_the_run_with_its_points_and_its_wave_size()
    {
        using var f = new GameFixture(storedGems: 60);
        f.Continue.countToShow = 2;
        var ball = f.Launch();
        f.Freeze(ball);
        // Four successes give the run a score of 4 and a larger wave, which the continued run has
        // to keep.
        for (var i = 0; i < 4; i++)
        {
            f.Run.OnBallSuccess();
            f.Bed.Run(0.25);
        }
        // FindIndex picks the first raised thorn, so the ball dies on a thorn that is really out.
        // It would give -1 if none were raised.
        f.TouchThorn(ball, f.Thorns.thornControllersList.FindIndex(t => t.IsRaised));
        Assert.True(f.Continue.isShowContinuePanel);
        Assert.Equal(3, f.Continue.countToShow);

        // The offer holds the end of the run past its usual second.
        f.Bed.Run(1.5);
        Assert.False(f.ScoreScreen.Enable);
        Assert.Null(f.AnyBall);

        // The price is measured from the balance just before the click rather than from the
        // initial 60, so gems gained earlier in the run wouldn't upset the check.
        var gems = f.Wallet.NumberOfGem;
        f.Continue.OnContinueButtonClicked();
        Assert.Equal(gems - 50, f.Wallet.NumberOfGem);
        Assert.Equal(0, f.Thorns.thornControllersList.Count(t => t.IsRaised));
        Assert.False(f.Items.HasCoin);
        Assert.NotNull(f.Run.WaitingBall);
        f.Slow();
        // The new ball waits about a second. At 0.9 s no thorn may be up yet; at 1.1 s the ball is
        // in play and the wave is raised.
        f.Bed.Run(0.9);
        Assert.Equal(0, f.Thorns.thornControllersList.Count(t => t.IsRaised));
        f.Bed.Run(0.2);

        var next = f.Ball;
        Assert.NotNull(next);
        // The run goes on with a new ball object, so references to the dead one must not be
        // reused.
        Assert.NotSame(ball, next);
        Assert.Equal(4, f.Game.CurrentScore);
        Assert.Equal(7, f.Run.numberThornSpawnPerWave);
        Assert.Equal(7, f.Thorns.thornControllersList.Count(t => t.IsRaised));
        Assert.True(f.Game.PauseButton.ActiveSelf);

        f.Freeze(next!);
        f.Run.OnBallSuccess();
        Assert.Equal(5, f.Game.CurrentScore);
        Assert.True(f.Items.HasCoin);
        // Three more seconds show that accepting cancelled the end of the run instead of merely
        // delaying it.
        f.Bed.Run(3);
        Assert.False(f.ScoreScreen.Enable);
    }

    /// <summary>
    /// A negative closedAt means the offer is left to time out, hence the score screen at 5 s.
    /// Closing at 0.3 s still waits for the full second after death, while closing at 2 s brings
    /// the screen at once.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1.0)]
    [InlineData(2.0, 2.0)]
    [InlineData(-1.0, 5.0)]
    public void An_offer_let_go_is_followed_by_the_score_screen_no_sooner_than_a_second_after_death(double closedAt, double scoreAt)
    {
        using var f = new GameFixture(storedGems: 60);
        f.Continue.countToShow = 2;
        var ball = f.Launch();
        f.Freeze(ball);
        f.TouchThorn(ball, f.Thorns.thornControllersList.FindIndex(t => t.IsRaised));
        Assert.True(f.Continue.isShowContinuePanel);
        var death = f.Bed.Engine.Time.Time;
        var isClosed = closedAt < 0;
        // Here t is engine time since death, not a step count. The screen must be absent until
        // 0.02 s before scoreAt and present once the loop ends, about 0.05 s after it; in between
        // either state passes, which absorbs frame rounding.
        for (var t = 0.0; t < scoreAt + 0.05; t = f.Bed.Engine.Time.Time - death)
        {
            if (!isClosed && t >= closedAt)
            {
                f.Continue.OnClose();
                isClosed = true;
            }
            if (t < scoreAt - 0.02)
            {
                Assert.False(f.ScoreScreen.Enable, $"score screen at {t:0.00} s");
            }
            f.Bed.Step();
        }
        Assert.True(f.ScoreScreen.Enable);
        Assert.Equal(60, f.Wallet.NumberOfGem);
        Assert.Null(f.AnyBall);
        Assert.Equal(0, f.Thorns.thornControllersList.Count(t => t.IsRaised));
    }

    [Fact]
    public void Quitting_while_the_offer_is_up_closes_it_and_no_score_screen_follows()
    {
        using var f = new GameFixture(storedGems: 60);
        f.Continue.countToShow = 2;
        var ball = f.Launch();
        f.Freeze(ball);
        f.TouchThorn(ball, f.Thorns.thornControllersList.FindIndex(t => t.IsRaised));
        // By 1.05 s the usual second after death has passed, so only the open offer is holding
        // back the score screen when the player quits.
        f.Bed.Run(1.05);
        Assert.True(f.Continue.isShowContinuePanel);

        f.Pause.OnPauseButtonClicked();
        f.Pause.OnQuitClicked();
        // Six seconds outlasts the offer's five, so a timer that survived quitting would bring up
        // the score screen here.
        f.Bed.Run(6);

        Assert.False(f.Continue.isShowContinuePanel);
        Assert.False(f.ScoreScreen.Enable);
        Assert.True(f.Home.Enable);
        Assert.Null(f.AnyBall);
        Assert.Equal(60, f.Wallet.NumberOfGem);
    }

    [Fact]
    public void Pause_freezes_the_ball_the_thorns_the_shield_and_pending_calls_and_resume_goes_on()
    {
        using var f = new GameFixture();
        f.Start();
        // The launch power has to be changed while the ball is still waiting, because the next
        // line runs past its launch.
        f.Run.WaitingBall!.GetComponent<BallController>()!.startPower = 2f;
        f.Bed.Run(1.05);
        var ball = f.Ball!;
        f.Items.SpawnShield();
        var shieldAt = f.Items.currentShield!.Transform.Position;
        ball.ballRigodbody.Velocity = Vector2.Zero;
        // Body and transform are both put on the pickup so that they agree when the next steps
        // look for contacts.
        ball.ballRigodbody.Position = new Vector2(shieldAt.X, shieldAt.Y);
        ball.Transform.Position = shieldAt;
        f.Bed.Step(2);
        Assert.True(ball.isActiveShield);
        // A slow drift gives the ball something to lose: a ball at rest would pass the position
        // check even if the pause didn't work.
        ball.ballRigodbody.Velocity = new Vector2(0.5f, 0f);
        // A success leaves the next wave pending. That delayed call must not fire during the
        // pause, and must fire after it.
        f.Run.OnBallSuccess();
        var thorn = f.Thorns.thornControllersList[0];
        thorn.Show();
        f.Bed.Step();

        f.Pause.OnPauseButtonClicked();
        Assert.Equal(0f, f.Bed.Engine.Time.TimeScale);
        Assert.True(f.PausePopup.Enable);
        var position = ball.Transform.Position;
        var spike = thorn.thornObj.Transform.LocalPosition.Y;
        f.Bed.Run(10);
        Assert.Equal(position, ball.Transform.Position);
        Assert.Equal(spike, thorn.thornObj.Transform.LocalPosition.Y);
        // Only the thorn shown by hand counts as raised. A pending wave that ran on during the
        // pause would add more.
        Assert.Equal(1, f.Thorns.thornControllersList.Count(t => t.IsRaised));
        Assert.True(ball.isActiveShield);
        Assert.Equal(1f, ball.shieldObj.Alpha, 3);

        f.Pause.OnResumeClicked();
        Assert.Equal(1f, f.Bed.Engine.Time.TimeScale);
        Assert.False(f.PausePopup.Enable);
        f.Bed.Run(0.3);
        Assert.NotEqual(position, ball.Transform.Position);
        // The spike finishes its interrupted rise at a local height of 0.3, and the pending wave
        // brings the raised count to four or more.
        Assert.Equal(0.3f, thorn.thornObj.Transform.LocalPosition.Y, 3);
        Assert.True(f.Thorns.thornControllersList.Count(t => t.IsRaised) >= 4);
    }

    [Fact]
    public void Losing_window_focus_pauses_a_run_but_not_the_home_screen()
    {
        using var f = new GameFixture();
        f.Bed.Engine.Screen.HasFocus = false;
        f.Bed.Step(3);
        Assert.Equal(1f, f.Bed.Engine.Time.TimeScale);
        // Focus returns before the run starts, so the next loss is a fresh one that happens during
        // play.
        f.Bed.Engine.Screen.HasFocus = true;
        f.Bed.Step();

        f.Launch();
        f.Bed.Engine.Screen.HasFocus = false;
        f.Bed.Step();
        Assert.Equal(0f, f.Bed.Engine.Time.TimeScale);
        Assert.True(f.PausePopup.Enable);

        // Regaining focus must not resume by itself; time stays stopped until the player clicks
        // resume.
        f.Bed.Engine.Screen.HasFocus = true;
        f.Bed.Step(3);
        Assert.Equal(0f, f.Bed.Engine.Time.TimeScale);
        f.Pause.OnResumeClicked();
        Assert.Equal(1f, f.Bed.Engine.Time.TimeScale);
    }
}
