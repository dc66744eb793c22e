/*
 * Plays a complete run in either mode with pointer input alone, from launch to score screen, then
 * checks that score, sounds, shown text and stored best agree. No point is granted by the test, so
 * the run depends on real bounces.
 */
using System.Numerics;

namespace Gyrex.Game.Tests.Gameplay;

public class WholeRunTests
{
    [Theory]
    [InlineData("circleMode", "HighScore")]
    [InlineData("hexagonMode", "HighScoreHexagon")]
    public void A_run_played_by_swipes_alone_scores_and_ends_on_the_score_screen(string mode, string bestKey)
    {
        using var f = new GameFixture(seed: 7);
        f.Start(mode);
        f.Run.WaitingBall!.GetComponent<Gyrex.Game.Gameplay.BallController>()!.startPower = 3f;
        f.Bed.Run(1.05);
        var centre = f.Rotate.circelPos;
        var angle = 0f;
        f.Bed.Input.PressPointer(centre + new Vector2(200f, 0f));

        // Circle the ring slowly with one long swipe until a thorn ends the run (or 90 s pass).
        for (var frame = 0; frame < 90 * 60 && !f.ScoreScreen.Enable; frame++)
        {
            // 1.5 degrees a frame is a full turn in 240 frames, or 4 s at the 60 frames a second
            // the loop limit assumes.
            angle += 1.5f;
            var a = angle * MathF.PI / 180f;
            f.Bed.Input.MovePointer(centre + new Vector2(200f * MathF.Cos(a), 200f * MathF.Sin(a)));
            f.Bed.Step();
        }
        f.Bed.Input.ReleasePointer();

        Assert.True(f.ScoreScreen.Enable, "the run never ended");
        Assert.True(f.Game.CurrentScore >= 1, "no bounce scored");
        // Each scored bounce plays one touch sound, so the two counts must match.
        Assert.Equal(f.Game.CurrentScore, f.Sounds("touch"));
        Assert.Equal(f.Game.CurrentScore.ToString(), f.Game.currentScoreText.Text);
        Assert.Equal(f.Game.CurrentScore, f.Bed.Engine.Prefs.GetInt(bestKey));
        Assert.Null(f.AnyBall);
        Assert.True(f.Ring.Transform.Angle != 0f);
        f.Bed.Game.AssertNoErrors();
    }
}
