/*
 * Lets the bot play whole runs and checks that it finishes both modes, and that its play does not
 * use up the turn hint meant for a person. The second test starts with the bot, then switches it
 * off and begins a run by a click.
 */
namespace Gyrex.Content.Tests;

public class AutoplayTests
{
    [Fact]
    public void The_bot_finishes_runs_of_both_modes()
    {
        using var f = new GameFixture();
        var bot = f.StartBot();
        // At most 21600 frames, six minutes at 60 frames a second.
        f.Game.StepUntil(() => bot.Runs.Count >= 4, maxFrames: 60 * 60 * 6);
        Assert.True(bot.Runs.Count >= 4, $"only {bot.Runs.Count} runs");
        Assert.Contains(bot.Runs, r => r.Mode == "circle");
        Assert.Contains(bot.Runs, r => r.Mode == "hexagon");
        foreach (var run in bot.Runs)
        {
            Console.WriteLine(run);
        }
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void A_run_the_bot_plays_shows_no_turn_hint_and_leaves_it_to_the_persons_first_run()
    {
        using var f = new GameFixture();
        var hint = f.Refs.PlayPanel.GameObject.FindChild("TurnHint")!;
        var bot = f.StartBot();
        // Until its first frame the scene stands as built, every piece on.
        f.Game.Step();
        var shown = false;
        // Looks on every frame, as a hint that came and went during the run would be missed by one
        // look at its end.
        f.Game.StepUntil(() =>
        {
            shown |= hint.ActiveInHierarchy;
            return bot.Runs.Count >= 1;
        }, maxFrames: 60 * 60 * 3);
        Assert.False(shown, "the hint showed while the bot played");
        // The stored mark must still be 0, or the person's run below would count the hint as seen.
        Assert.Equal(0, f.Game.Prefs.GetInt(Widgets.FirstTurnHint.SeenKey));

        // Both switches go off before the click, so that neither the new run nor the button that
        // starts it is the bot's doing.
        bot.IsPlaying = false;
        bot.IsPressingButtons = false;
        // The replay button must be active in the scene before it can be clicked.
        f.Game.StepUntil(() => f.Refs.ScorePanel.Enable && f.Refs.Buttons["replay"].GameObject.ActiveInHierarchy, maxFrames: 600);
        f.Game.StepSeconds(1);
        GameSceneTests.Click(f, "replay");
        f.Game.StepSeconds(0.5);
        Assert.True(hint.ActiveInHierarchy, "the person's first run showed no hint");
    }
}
