namespace Gyrex.Content.Tests;

public sealed class RetryTimingTests
{
    [Fact]
    public void Replay_can_be_pressed_about_two_seconds_after_the_ball_dies_and_it_starts_the_next_run()
    {
        using var f = new GameFixture(seed: 8);
        var r = f.Refs;
        f.Game.StepSeconds(1);
        GameSceneTests.Click(f, "circleMode");
        // Nobody turns the ring: the ball meets a thorn soon.
        f.Game.StepUntil(() => f.Game.Scene.Roots.Any(o => o.Name.StartsWith("Burst", StringComparison.Ordinal)), maxFrames: 60 * 60);
        var died = f.Game.Engine.Time.UnscaledTime;
        var replay = r.Buttons["replay"];
        f.Game.StepUntil(() => r.Game.replayButton.ActiveSelf && replay.RectTransform.ScreenRect.Width > 40f, maxFrames: 60 * 10);
        var seconds = f.Game.Engine.Time.UnscaledTime - died;
        Console.WriteLine($"Replay pressable {seconds:F2} s after the death.");
        // One second of the run's end on game time (a little longer with the death's slow motion),
        // then the interstitial's 0.75 s, then the buttons: well under the card's own 2.5 s.
        Assert.InRange(seconds, 1.7, 2.2);
        GameSceneTests.Click(f, "replay");
        f.Game.StepSeconds(0.5);
        Assert.True(r.Game.IsRunInProgress);
        f.Game.AssertNoErrors();
    }
}
