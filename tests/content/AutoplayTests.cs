/*
 * Lets the bot play on its own until four runs are over, and checks that both modes came up and no
 * error was logged.
 */
namespace Gyrex.Content.Tests;

public class AutoplayTests
{
    [Fact]
    public void The_bot_finishes_runs_of_both_modes()
    {
        using var f = new GameFixture();
        var bot = f.StartBot();
        f.Game.StepUntil(() => bot.Runs.Count >= 4, maxFrames: 60 * 60 * 6);
        // Names the runs reached if the 21,600 frames ran out first.
        Assert.True(bot.Runs.Count >= 4, $"only {bot.Runs.Count} runs");
        Assert.Contains(bot.Runs, r => r.Mode == "circle");
        Assert.Contains(bot.Runs, r => r.Mode == "hexagon");
        foreach (var run in bot.Runs)
        {
            Console.WriteLine(run);
        }
        f.Game.AssertNoErrors();
    }
}
