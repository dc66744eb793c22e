namespace Gyrex.Content.Tests;

public sealed class IdleScreenTests
{
    /// <summary>
    /// The lower frame rate is for a home screen at rest only: every frame of a settled home says
    /// so, and no frame of a run, nor of the fades between the screens, ever does.
    /// </summary>
    [Fact]
    public void Only_the_settled_home_screen_reports_idle_motion()
    {
        using var f = new GameFixture();
        var screen = f.Game.Engine.Screen;
        // Tweens of the opening run for its first seconds.
        f.Game.StepSeconds(6);
        for (var i = 0; i < 60; i++)
        {
            f.Game.Step();
            Assert.True(screen.IsOnlyIdleMotion, $"home frame {i} at rest did not report idle motion; tweens {f.Game.Engine.Tweens.ActiveCount}, home alpha {f.Refs.HomePanel.GetComponent<Gyrex.Platform.Ui.CanvasGroup>()?.Alpha}, run {f.Refs.Game.IsRunInProgress}");
        }

        var bot = f.StartBot();
        var runFrames = 0;
        f.Game.StepUntil(() =>
        {
            if (f.Refs.Game.IsRunInProgress)
            {
                runFrames++;
                Assert.False(screen.IsOnlyIdleMotion, $"a frame of run {bot.Runs.Count + 1} reported idle motion");
            }
            return bot.Runs.Count >= 2;
        }, maxFrames: 60 * 60 * 4);
        Assert.True(bot.Runs.Count >= 2 && runFrames > 120, $"{bot.Runs.Count} runs, {runFrames} frames in play");
        f.Game.AssertNoErrors();
    }
}
