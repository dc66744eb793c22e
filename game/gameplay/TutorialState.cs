using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>The tutorial's content: plays the hand animation while shown.</summary>
public class TutorialState : Component
{
    internal Animator tutorialAnimator = null!;

    protected override void OnEnable() => tutorialAnimator.Enabled = true;

    public void TurnOffTutorial()
    {
        tutorialAnimator.Enabled = false;
        GameObject.Parent?.SetActive(false);
    }
}
