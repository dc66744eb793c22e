using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildTutorial(BuildContext c, GameObject ui)
    {
        var tutorial = Screen(c, ui, "TutorialPanel", isShown: false, seconds: 0.3f);
        c.Refs.TutorialPanel = tutorial;
        var panel = tutorial.GameObject;
        Label(c, panel, "Title", "tutorial_title", 100f, Palette.Text, s_top, new Vector2(0f, -200f), new Vector2(1000f, 140f));

        // The content the dismiss control turns off; the tutorial component sits one level below it.
        var content = c.Create("TutorialContent", panel);
        Stretch(content);
        // The hand and the ring turn together about the ring's centre: a finger dragging the wheel.
        var demo = c.Create("HandDemo", content);
        Place(demo, s_middle, new Vector2(0f, 260f), new Vector2(620f, 620f));
        Picture(c, demo, "Ring", c.Art.CircleRing, Color.White.WithAlpha(0.9f), s_middle, Vector2.Zero, new Vector2(620f, 620f));
        var ring = c.Art.CircleRing;
        var wallOnPicture = c.T.Ring.Radius * ring.PixelsPerUnit * 620f / ring.Region.W;
        for (var i = 0; i < 5; i++)
        {
            var angle = (200f + (i * 14f)) * MathF.PI / 180f;
            var spike = Picture(c, demo, "Spike" + i, c.Art.Spike, Color.White, s_middle, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (wallOnPicture - 20f), new Vector2(46f, 46f));
            spike.GameObject.Transform.LocalAngle = (angle * 180f / MathF.PI) + 90f;
        }
        Picture(c, demo, "Hand", c.Art.Icon("hand"), Palette.Text, s_middle, new Vector2(60f, -360f), new Vector2(150f, 150f));
        Picture(c, content, "Ball", c.Art.Balls[0], Color.White, s_middle, new Vector2(0f, 260f), new Vector2(54f, 54f));
        var state = demo.AddComponent<TutorialState>();
        var animator = demo.AddComponent<Animator>();
        animator.Clips.Add(new AnimationClip("swipe", true, new AnimationTrack(AnimatedProperty.LocalAngle, "",
            Keyframe.At(0f, 28f), Keyframe.At(1.1f, -28f), Keyframe.At(2.2f, 28f))));
        animator.Enabled = false;
        state.tutorialAnimator = animator;

        // The swipe and, on this desktop game, the keys that do the same, both in the bright colour.
        string[] lines = ["tutorial_swipe", "tutorial_keys", "tutorial_bounce", "tutorial_thorns", "tutorial_pickups"];
        for (var i = 0; i < lines.Length; i++)
        {
            Label(c, content, "Line" + i, lines[i], 44f, i < 2 ? Palette.Text : Palette.TextDim, s_middle, new Vector2(0f, -228f - (i * 68f)), new Vector2(980f, 64f));
        }

        // The content (and its hand animation) comes to life only when the tutorial is opened.
        content.SetActive(false);
        tutorial.onShowStart += _ => content.SetActive(true);

        var game = c.Refs.Game;
        MakeButton(c, content, "tutorialDone", s_middle, new Vector2(0f, -620f), new Vector2(600f, 150f), Palette.ButtonPrimary, null, "tutorial_got_it", () =>
        {
            state.TurnOffTutorial();
            game.TutorialPanel.Hide(false);
            game.HomePanel.Show(false);
            // The tutorial opens once per start of the game; its control would do nothing from now on,
            // so it goes, and Ranking takes the whole row rather than leave a hole beside it.
            c.Refs.Buttons["tutorial"].GameObject.SetActive(false);
            var ranking = c.Refs.Buttons["homeLeaderboard"].RectTransform;
            ranking.AnchoredPosition = new Vector2(0f, ranking.AnchoredPosition.Y);
            ranking.SizeDelta = new Vector2(760f, ranking.SizeDelta.Y);
        }, withClickSound: true);
    }
}
