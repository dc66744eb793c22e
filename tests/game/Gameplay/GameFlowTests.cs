/*
 * Tests the course of a run as the player sees it: starting in a mode, the score screen and its
 * verdict, best scores, replay, home, tutorial and exit. The tests call the handlers of the
 * buttons and OnGameOver directly, often after setting the score by hand, and run frames only
 * where a launch or an animation has to pass. Best scores are read back from the preferences,
 * where each mode has its own key. A best score from earlier has to be written before the scene is
 * built.
 */
using Gyrex.Game.Gameplay;

namespace Gyrex.Game.Tests.Gameplay;

public class GameFlowTests
{
    /// <summary>
    /// Either text counts as a good verdict, so the test does not depend on which of them is
    /// displayed.
    /// </summary>
    private static readonly string[] Good = ["Great", "Superb"];

    /// <summary>
    /// The score must exceed seven tenths of the best. For a best of 7 the mark is 4.9, so 4 fails
    /// and 5 passes. For 10 it is exactly 7 in single precision, so 7 fails; with 0.7f widened to
    /// double it would be 6.9999999 and 7 would pass. Equalling the best is good but no new best,
    /// and a first score of 0 stores nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, false, null)]
    [InlineData(null, 1, true, true, 1)]
    [InlineData(10, 7, false, false, 10)]
    [InlineData(10, 8, true, false, 10)]
    [InlineData(10, 10, true, false, 10)]
    [InlineData(10, 11, true, true, 11)]
    [InlineData(7, 4, false, false, 7)]
    [InlineData(7, 5, true, false, 7)]
    public void The_score_screen_judges_the_run_against_seven_tenths_of_the_best_in_single_precision(
        int? best, int score, bool isGood, bool isNewBest, int? stored)
    {
        using var f = new GameFixture(beforeBuild: bed =>
        {
            // Without a best the key is left out altogether, which is a different case from a
            // stored 0.
            if (best is { } b)
            {
                bed.Engine.Prefs.SetInt("HighScore", b);
            }
        });
        f.Start();
        f.Bed.Run(1.05);
        f.Game.CurrentScore = score;

        f.Game.OnGameOver();

        Assert.Equal(isGood, Good.Contains(f.Game.CongrateTextController.congrateText.Text));
        Assert.Equal(isNewBest, f.Game.newBestScoreEffect.ActiveSelf);
        Assert.Equal(stored.HasValue, f.Bed.Engine.Prefs.HasKey("HighScore"));
        if (stored is { } s)
        {
            Assert.Equal(s, f.Bed.Engine.Prefs.GetInt("HighScore"));
            Assert.Equal(s.ToString(), f.Game.bestScoreText.Text);
        }
        Assert.Equal(score.ToString(), f.Game.currentScoreText.Text);
        // The default mode must not touch the best score of the other one.
        Assert.False(f.Bed.Engine.Prefs.HasKey("HighScoreHexagon"));
    }

    [Fact]
    public void An_empty_verdict_list_leaves_the_line_blank_with_a_warning_instead_of_failing()
    {
        using var f = new GameFixture();
        // A run ending at 0 with no best gets the poor verdict, as in the first row above, so this
        // is the list that is drawn from.
        f.Game.CongrateTextController.listTryAgainText.Clear();
        f.Start();
        f.Bed.Run(1.05);

        f.Game.OnGameOver();

        Assert.Equal("", f.Game.CongrateTextController.congrateText.Text);
        Assert.True(f.Bed.HasLog(Gyrex.Platform.Log.LogLevel.Warning, "verdict"));
        Assert.True(f.ScoreScreen.Enable);
    }

    [Fact]
    public void The_two_modes_keep_separate_best_scores()
    {
        using var f = new GameFixture(beforeBuild: bed => bed.Engine.Prefs.SetInt("HighScore", 40));
        f.Start("hexagonMode");
        f.Bed.Run(1.05);
        // Three would be far below the 40 of the other mode, but there is no hexagon best yet, so
        // it counts as new and is stored under its own key.
        f.Game.CurrentScore = 3;
        f.Game.OnGameOver();

        Assert.Equal(3, f.Bed.Engine.Prefs.GetInt("HighScoreHexagon"));
        Assert.Equal(40, f.Bed.Engine.Prefs.GetInt("HighScore"));
        Assert.True(f.Game.newBestScoreEffect.ActiveSelf);
        Assert.Equal(GameMode.HexCircle, f.Game.CurrentGameMode);
    }

    [Fact]
    public void The_score_screen_asks_for_the_interstitial_then_reveals_its_buttons_while_it_settles_and_shows_the_runs_gems()
    {
        using var f = new GameFixture();
        f.Start();
        f.Bed.Run(1.05);
        f.Wallet.UpdateGemCollectedInWave(2);

        f.Game.OnGameOver();

        Assert.False(f.Game.PauseButton.ActiveSelf);
        Assert.True(f.ScoreScreen.Enable);
        Assert.False(f.PlayScreen.Enable);
        Assert.Equal("2", f.Game.coinCollectedText.Text);
        Assert.Equal(1, f.Sounds("victory"));
        // A replay is in reach soon after the interstitial's moment (0.75 s), long before the card's 1.5 s scale-in ends.
        f.Bed.Run(0.7);
        Assert.False(f.Game.homeButton.ActiveSelf || f.Game.replayButton.ActiveSelf);
        // This brings the time to 0.8 s, just past the 0.75 s mark. The buttons are at full size
        // by 1.4 s, and the card by 1.7 s.
        f.Bed.Run(0.1);
        Assert.True(f.Game.homeButton.ActiveSelf && f.Game.replayButton.ActiveSelf);
        f.Bed.Run(0.6);
        Assert.Equal(1f, f.Game.replayButton.Transform.LocalScale.X, 3);
        f.Bed.Run(0.3);
        Assert.Equal(1f, f.ScoreScreen.GameObject.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Replay_keeps_the_mode_and_starts_from_zero_and_home_hides_the_field()
    {
        using var f = new GameFixture();
        f.Start("hexagonMode");
        f.Bed.Run(1.05);
        // One point is scored first, so the zero after the reset is a real change.
        f.Run.OnBallSuccess();
        f.Game.OnGameOver();
        f.Bed.Run(2);

        f.Game.OnResetGame();
        Assert.Equal(GameMode.HexCircle, f.Game.CurrentGameMode);
        Assert.Equal(0, f.Game.CurrentScore);
        Assert.Equal("0", f.Game.ScoreText.Text);
        Assert.True(f.PlayScreen.Enable);
        Assert.False(f.ScoreScreen.Enable);
        Assert.True(f.Field.ActiveSelf);

        f.Game.OnGameOver();
        f.Game.OnHomeButtonClick();
        Assert.True(f.Home.Enable);
        Assert.False(f.Field.ActiveSelf);

        // The last mode played was the hexagon, and an unknown string leaves it as it was instead
        // of clearing it.
        f.Game.OnPlayButtonClick("nonsense");
        Assert.Equal(GameMode.HexCircle, f.Game.CurrentGameMode);
    }

    [Fact]
    public void A_mode_string_other_than_the_two_never_starts_a_run_in_no_mode()
    {
        using var f = new GameFixture();
        f.Game.OnPlayButtonClick("squareMode");
        // The wait is longer than the second or so a launch takes, so a run started by mistake
        // would show a ball by now.
        f.Bed.Run(1.5);
        Assert.Equal(GameMode.None, f.Game.CurrentGameMode);
        Assert.Null(f.AnyBall);
        Assert.True(f.Home.Enable);
    }

    [Fact]
    public void The_tutorial_opens_once_per_application_start()
    {
        using var f = new GameFixture();
        f.Game.ShowTutorialPanel();
        Assert.True(f.Tutorial.Enable);
        Assert.False(f.Home.Enable);

        // The panels are put back as they were at the start, so the second call is refused only
        // because the tutorial has been shown once.
        f.Tutorial.Hide(false);
        f.Home.Show(false);
        f.Game.ShowTutorialPanel();
        Assert.False(f.Tutorial.Enable);
        Assert.True(f.Home.Enable);
    }

    [Fact]
    public void The_exit_control_clicks_and_asks_the_application_to_quit()
    {
        using var f = new GameFixture();
        f.Game.OnExitButtonClick();
        Assert.Equal(1, f.Sounds("click"));
        Assert.True(f.Bed.Engine.IsQuitRequested);
    }

    [Fact]
    public void Bottom_controls_rise_by_the_offset_and_again_on_a_second_call()
    {
        using var f = new GameFixture();
        var a = f.Bed.Scene.CreateObject("A");
        a.Transform.LocalPosition = new System.Numerics.Vector3(4f, 10f, 1f);
        f.Game.listButtonsInBottom.Add(a);

        f.Game.SetupButtonsInBottom(50f);
        // The offset is added to the present position: 10 + 50 + 50 = 110. X and z stay unchanged.
        f.Game.SetupButtonsInBottom(50f);

        Assert.Equal(new System.Numerics.Vector3(4f, 110f, 1f), a.Transform.LocalPosition);
    }
}
