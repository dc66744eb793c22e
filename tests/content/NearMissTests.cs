/*
 * Tests the near-miss note in two ways. The first lets a bot play whole runs and compares how
 * often the note appeared with the number of near misses and of points. The second opens up the
 * note's limits and strikes it by hand at each thorn, to check that its label stays within the
 * screen.
 */
using Gyrex.Content.Widgets;

namespace Gyrex.Content.Tests;

public sealed class NearMissTests
{
    [Fact]
    public void Bounces_that_land_just_beside_a_raised_thorn_are_called_and_others_are_not()
    {
        using var f = new GameFixture(seed: 31);
        var note = f.Game.Scene.FindComponent<NearMissNote>()!;
        var label = note.label.GameObject;
        var bot = f.StartBot(seed: 5);
        var shown = 0;
        var wasShown = false;
        f.Game.StepUntil(() =>
        {
            // Counts only the change from hidden to shown, so a note that stays up for 40 frames
            // counts once. A second near miss during that time adds to Count but not here, which
            // is why shown may be smaller than Count.
            if (label.ActiveSelf && !wasShown)
            {
                shown++;
            }
            wasShown = label.ActiveSelf;
            return bot.Runs.Count >= 4;
        }, maxFrames: 60 * 60 * 8);
        Assert.True(note.Count > 0, $"no near miss in {bot.Runs.Count} runs of {string.Join(", ", bot.Runs.Select(r => r.Score))} points");
        Assert.True(shown > 0 && shown <= note.Count, $"the note showed {shown} times for {note.Count} near misses");
        // Bounces far from every raised thorn are not called: fewer near misses than points.
        Assert.True(note.Count < bot.Runs.Sum(r => r.Score), $"{note.Count} near misses in {bot.Runs.Sum(r => r.Score)} points");
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void The_note_stays_whole_on_screen_beside_a_thorn_anywhere_round_the_ring()
    {
        using var f = new GameFixture();
        f.Game.Step();
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepSeconds(0.5);
        var note = f.Game.Scene.FindComponent<NearMissNote>()!;
        // Every place a thorn can stand counts as beside one.
        note.reach = float.MaxValue;
        // Together with the unlimited reach, this lets a thorn qualify at any height, so none has
        // to be raised first.
        note.standingAbove = float.NegativeInfinity;
        var screen = f.Game.Engine.Screen;
        var outside = new List<string>();
        foreach (var thorn in note.thorns.thornControllersList)
        {
            var foot = thorn.thornObj.Transform.Position;
            // Called directly with the thorn's own position, in place of a bounce of the ball.
            note.Struck(new System.Numerics.Vector2(foot.X, foot.Y));
            // At its start and at the top of its rise.
            foreach (var seconds in (double[])[0.0, 0.75])
            {
                f.Game.StepSeconds(seconds);
                var box = note.label.RectTransform.ScreenRect;
                // Half a pixel of slack on each side, so that rounding at the very edge is not
                // taken for an overflow.
                if (box.X < -0.5f || box.Y < -0.5f || box.XMax > screen.Width + 0.5f || box.YMax > screen.Height + 0.5f)
                {
                    outside.Add($"{foot.X:F2},{foot.Y:F2}: {box}");
                }
            }
        }
        // Without this, an empty list of thorns or strikes that called no note would pass the
        // check below.
        Assert.True(note.Count > 6, $"only {note.Count} places tried");
        Assert.True(outside.Count == 0, $"past the screen's edge beside {outside.Count} places, as {string.Join("; ", outside.Take(3))}");
    }
}
