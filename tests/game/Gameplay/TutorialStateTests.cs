/*
 * Checks that a TutorialState switches its animator with its own visibility, in a small scene
 * built by hand and shown, dismissed and shown again.
 */
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;

namespace Gyrex.Game.Tests.Gameplay;

public class TutorialStateTests
{
    [Fact]
    public void The_hand_animation_plays_while_shown_and_dismissing_hides_the_content()
    {
        using var bed = new TestBed();
        var (screen, tutorial) = bed.Build(scene =>
        {
            var screen = scene.CreateObject("TutorialScreen");
            var content = scene.CreateObject("Content", screen);
            var state = content.AddComponent<TutorialState>();
            state.tutorialAnimator = content.AddComponent<Animator>();
            // Starts off, so that finding it on after the first frame can only be the work of
            // TutorialState.
            state.tutorialAnimator.Enabled = false;
            return (screen, state);
        });
        bed.Step();
        Assert.True(tutorial.tutorialAnimator.Enabled);

        tutorial.TurnOffTutorial();
        Assert.False(tutorial.tutorialAnimator.Enabled);
        // Dismissing hides the parent screen, not just the content object that carries the state.
        Assert.False(screen.ActiveSelf);

        screen.SetActive(true);
        Assert.True(tutorial.tutorialAnimator.Enabled);
    }
}
