/*
 * Takes the RunSession from the fixture's engine, listens to Ended, and plays and ends runs
 * through the game's own components. A game over must raise Ended with the run's result, while a
 * quit from the pause popup must clear the run without raising it.
 */
using Gyrex.Game.Gameplay;

namespace Gyrex.Game.Tests.Gameplay;

/// <summary>The run session as the game's components drive it: one count of a run, and one end.</summary>
public class RunSessionTests
{
    [Fact]
    public void A_run_is_counted_once_and_its_end_carries_its_mode_points_and_gems_once()
    {
        using var f = new GameFixture();
        var session = f.Bed.Engine.Service<RunSession>();
        var ends = new List<RunEnd>();
        session.Ended += ends.Add;

        f.Freeze(f.Launch("hexagonMode"));
        f.Run.OnBallSuccess();
        f.Run.OnBallSuccess();
        f.Wallet.UpdateGemCollectedInWave(1);
        Assert.True(session.IsRunning);
        Assert.Equal((2, 2, 2, "2"), (session.Score, f.Run.score, f.Game.CurrentScore, f.Game.ScoreText.Text));

        // The second call finds the run already over and must add nothing: the list holds one end
        // with 2 points and 1 gem.
        f.Game.OnGameOver();
        f.Game.OnGameOver();
        Assert.Equal([new RunEnd(GameMode.HexCircle, 2, 1)], ends);
        // The score screen and the end-of-run video still read the run that ended.
        Assert.Equal((2, 1), (f.Game.CurrentScore, f.Wallet.GetGemCollectedInWave));

        f.Bed.Run(2);
        // The reset begins another run in the same mode, so the counts return to zero while Mode
        // stays HexCircle.
        f.Game.OnResetGame();
        Assert.Equal((0, 0, "0"), (session.Score, session.Gems, f.Game.ScoreText.Text));
        Assert.Equal(GameMode.HexCircle, session.Mode);
        Assert.True(session.IsRunning);
    }

    [Fact]
    public void A_run_quit_from_the_pause_popup_ends_without_an_end_and_clears_its_points()
    {
        using var f = new GameFixture();
        var session = f.Bed.Engine.Service<RunSession>();
        var ends = 0;
        session.Ended += _ => ends++;
        f.Freeze(f.Launch());
        f.Run.OnBallSuccess();

        f.Pause.OnPauseButtonClicked();
        f.Pause.OnQuitClicked();
        f.Bed.Step();

        Assert.Equal(0, ends);
        Assert.False(session.IsRunning);
        Assert.Equal((0, "0"), (f.Game.CurrentScore, f.Game.ScoreText.Text));
    }
}
