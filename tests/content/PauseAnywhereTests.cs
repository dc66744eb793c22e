/*
 * Brings a run to a chosen moment, takes the window's focus away and gives it back, then checks
 * that the screens' own controls still lead on. ReachMoment waits for its moment from wherever the
 * run stands, so the mode control must be clicked just before it. The two offer moments also need
 * the gems and countToShow set before that click. LoseFocusForAWhile then supplies the same
 * interruption to each test.
 */
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Tests;

/// <summary>
/// A pause can come at any moment of a run (the window losing focus does not choose its moment);
/// from every one of them the player must be able to go on through the pause popup's controls.
/// </summary>
public class PauseAnywhereTests
{
    public enum Moment
    {
        /// <summary>
        /// Reached 0.4 seconds after the mode click, while WaitingBall is still set.
        /// </summary>
        LaunchSecond,
        DeathSecond,
        /// <summary>
        /// Six frames after the continue panel turns active; ContinueOfferOpen is 1.5 seconds after
        /// it.
        /// </summary>
        ContinueOfferOpening,
        ContinueOfferOpen,
    }

    [Theory]
    [InlineData(Moment.LaunchSecond)]
    [InlineData(Moment.DeathSecond)]
    [InlineData(Moment.ContinueOfferOpening)]
    [InlineData(Moment.ContinueOfferOpen)]
    public void Losing_focus_at_any_moment_pauses_and_resume_goes_on_to_the_score_screen(Moment moment)
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        var hasOffer = moment is Moment.ContinueOfferOpening or Moment.ContinueOfferOpen;
        f.Game.Step(3);
        if (hasOffer)
        {
            r.Wallet.UpdateGemNumber(80);
            r.Continue.countToShow = 2;
        }
        GameSceneTests.Click(f, "circleMode");
        ReachMoment(f, moment);

        LoseFocusForAWhile(f);
        // Focus has been back for 0.4 seconds by now, so this also shows that regaining it does
        // not resume the run by itself.
        Assert.Equal(0f, f.Game.TimeScale);
        Assert.True(r.PausePopup.Enable);
        // Full opacity is reached while the time scale is 0, so the popup's fade must not depend
        // on scaled time.
        Assert.Equal(1f, r.PausePopup.Alpha, 2);

        GameSceneTests.Click(f, "resume");
        f.Game.StepSeconds(0.5);
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.False(r.PausePopup.Enable);
        if (hasOffer)
        {
            // The offer is still the player's to take after the pause.
            Assert.True(r.ContinuePanel.ActiveSelf);
            GameSceneTests.Click(f, "noThanks");
        }
        // Waiting for the replay button to be active is not enough: it is still growing then, so
        // the click waits for a scale above 0.999.
        f.Game.StepUntil(() => r.ScorePanel.Enable && r.Game.replayButton.ActiveSelf && r.Game.replayButton.Transform.LocalScale.X > 0.999f, maxFrames: 60 * 60);
        GameSceneTests.Click(f, "replay");
        f.Game.StepSeconds(0.5);
        Assert.True(r.Game.PauseButton.ActiveSelf);
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void Quit_from_a_pause_over_the_continue_offer_goes_home_with_the_offer_gone()
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        f.Game.Step(3);
        r.Wallet.UpdateGemNumber(80);
        r.Continue.countToShow = 2;
        GameSceneTests.Click(f, "circleMode");
        ReachMoment(f, Moment.ContinueOfferOpen);
        // Read with the offer already open, so the comparison after quitting shows that leaving it
        // costs no gems.
        var gems = r.Wallet.NumberOfGem;
        LoseFocusForAWhile(f);
        GameSceneTests.Click(f, "quit");
        f.Game.StepSeconds(1);
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.True(r.HomePanel.Enable);
        Assert.False(r.ContinuePanel.ActiveSelf);
        Assert.Equal(gems, r.Wallet.NumberOfGem);
        // A second run must start normally, which a leftover pause or offer would prevent.
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepSeconds(0.5);
        Assert.True(r.Game.PauseButton.ActiveSelf);
    }

    [Fact]
    public void Losing_focus_during_the_score_screens_scale_in_leaves_its_controls_working()
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        f.Game.Step(3);
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepUntil(() => r.ScorePanel.Enable, maxFrames: 60 * 60);
        f.Game.StepSeconds(0.3);
        LoseFocusForAWhile(f);
        // No resume click comes first: the home button must finish growing by itself after the
        // interruption.
        f.Game.StepUntil(() => r.Game.homeButton.ActiveSelf && r.Game.homeButton.Transform.LocalScale.X > 0.999f, maxFrames: 60 * 10);
        GameSceneTests.Click(f, "home");
        f.Game.StepSeconds(0.5);
        Assert.True(r.HomePanel.Enable);
    }

    private static void LoseFocusForAWhile(GameFixture f)
    {
        f.Game.Engine.Screen.HasFocus = false;
        f.Game.StepSeconds(0.6);
        f.Game.Engine.Screen.HasFocus = true;
        f.Game.StepSeconds(0.4);
    }

    private static void ReachMoment(GameFixture f, Moment moment)
    {
        var r = f.Refs;
        switch (moment)
        {
            case Moment.LaunchSecond:
                f.Game.StepSeconds(0.4);
                Assert.NotNull(r.Run.WaitingBall);
                break;
            // WaitingBall must be null as well as the current ball gone, which keeps the launch
            // second from matching.
            case Moment.DeathSecond:
                // Hands off: the thorns take the ball; the run waits a second before its score screen.
                f.Game.StepUntil(() => r.Game.PauseButton.ActiveSelf && r.Run.WaitingBall is null && !r.Run.currentBallController.Exists(), maxFrames: 60 * 60);
                f.Game.Step(10);
                break;
            case Moment.ContinueOfferOpening:
                f.Game.StepUntil(() => r.ContinuePanel.ActiveSelf, maxFrames: 60 * 60);
                f.Game.Step(6);
                break;
            case Moment.ContinueOfferOpen:
                f.Game.StepUntil(() => r.ContinuePanel.ActiveSelf, maxFrames: 60 * 60);
                f.Game.StepSeconds(1.5);
                break;
        }
        // Holds for all four moments: the pause button is still active, so the run has not yet
        // given way to the score screen.
        Assert.True(r.Game.PauseButton.ActiveSelf);
    }
}
