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
}
