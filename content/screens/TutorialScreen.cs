using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>
/// How to play: a hand dragging the ring, the lines that say it, and the control that dismisses it
/// for this start of the game. Once dismissed, its opener goes and <paramref name="beside"/>, the
/// control on the opener's row, takes the whole row.
/// </summary>
internal sealed class TutorialScreen(WidgetKit kit, Tunables tunables, BaseCanvas home, Button opener, Button beside)
{
    public BaseCanvas Build(GameObject ui)
    {
        var art = kit.Art;
        var tutorial = kit.Screen(ui, "TutorialPanel", isShown: false, seconds: 0.3f);
        var panel = tutorial.GameObject;
        kit.Label(panel, "Title", "tutorial_title", 100f, Palette.Text, Anchor.Top, new Vector2(0f, -200f), new Vector2(1000f, 140f));

        // The content the dismiss control turns off; the tutorial component sits one level below it.
        var content = kit.Create("TutorialContent", panel);
        WidgetKit.Stretch(content);
        // The hand and the ring turn together about the ring's centre: a finger dragging the wheel.
        var demo = kit.Create("HandDemo", content);
        WidgetKit.Place(demo, Anchor.Middle, new Vector2(0f, 260f), new Vector2(620f, 620f));
        kit.Picture(demo, "Ring", art.CircleRing, Color.White.WithAlpha(0.9f), Anchor.Middle, Vector2.Zero, new Vector2(620f, 620f));
        var ring = art.CircleRing;
        var wallOnPicture = tunables.Ring.Radius * ring.PixelsPerUnit * 620f / ring.Region.W;
        for (var i = 0; i < 5; i++)
        {
            var angle = (200f + (i * 14f)) * MathF.PI / 180f;
            var spike = kit.Picture(demo, "Spike" + i, art.Spike, Color.White, Anchor.Middle, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (wallOnPicture - 20f), new Vector2(46f, 46f));
            spike.GameObject.Transform.LocalAngle = (angle * 180f / MathF.PI) + 90f;
        }
        kit.Picture(demo, "Hand", art.Icon("hand"), Palette.Text, Anchor.Middle, new Vector2(60f, -360f), new Vector2(150f, 150f));
        kit.Picture(content, "Ball", art.Balls[0], Color.White, Anchor.Middle, new Vector2(0f, 260f), new Vector2(54f, 54f));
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
            kit.Label(content, "Line" + i, lines[i], 44f, i < 2 ? Palette.Text : Palette.TextDim, Anchor.Middle, new Vector2(0f, -228f - (i * 68f)), new Vector2(980f, 64f));
        }

        // The content (and its hand animation) comes to life only when the tutorial is opened.
        content.SetActive(false);
        tutorial.onShowStart += _ => content.SetActive(true);

        kit.Button(content, "tutorialDone", Anchor.Middle, new Vector2(0f, -620f), new Vector2(600f, 150f), Palette.ButtonPrimary, null, "tutorial_got_it", () =>
        {
            state.TurnOffTutorial();
            tutorial.Hide(false);
            home.Show(false);
            // The tutorial opens once per start of the game; its control would do nothing from now on,
            // so it goes, and the row's other control spans the row rather than leave a hole beside it.
            opener.GameObject.SetActive(false);
            var row = beside.RectTransform;
            row.AnchoredPosition = new Vector2(0f, row.AnchoredPosition.Y);
            row.SizeDelta = new Vector2(760f, row.SizeDelta.Y);
        }, withClickSound: true);
        return tutorial;
    }
}
