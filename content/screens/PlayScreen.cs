using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Content.World;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>
/// The screen over a run: the score, which pops at each point, and the pause control; a flash and
/// a moment of slow motion when the ball dies, a note on a close bounce, and a new player's hint
/// on how to turn the ring.
/// </summary>
internal sealed class PlayScreen(WidgetKit kit, GameController game, Tunables tunables, PieceTemplates templates, Camera camera, SpawnThornController thorns, GameObject ring)
{
    public (BaseCanvas Panel, PlayState Pause) Build(GameObject ui)
    {
        var play = kit.Screen(ui, "PlayStatePanel", isShown: false, seconds: 0.25f);
        var panel = play.GameObject;

        var pause = panel.AddComponent<PlayState>();
        panel.AddComponent<PauseKey>().pauseControl = pause;

        var score = kit.Label(panel, "Score", null, 190f, Palette.Text, Anchor.Top, new Vector2(0f, -250f), new Vector2(800f, 240f));
        score.Text = "0";
        game.ScoreText = score;
        var pop = score.GameObject.AddComponent<ScorePop>();
        pop.game = game;
        pop.label = score;
        pop.restColor = Palette.Text;
        pop.flashColor = Palette.RingMid;

        BuildFeedback(panel);

        var pauseButton = kit.Button(panel, "pause", Anchor.TopLeft, new Vector2(100f, -100f), new Vector2(120f, 120f), Palette.ButtonSecondary, "pause", null, pause.OnPauseButtonClicked, isRound: true);
        pauseButton.GameObject.SetActive(false);
        game.PauseButton = pauseButton.GameObject;
        return (play, pause);
    }

    private void BuildFeedback(GameObject panel)
    {
        var note = kit.Create("NearMiss", panel);
        WidgetKit.Stretch(note);
        var close = kit.Label(note, "Close", "play_close", 64f, Palette.Gold, Anchor.Middle, Vector2.Zero, new Vector2(360f, 90f));
        var nearMiss = note.AddComponent<NearMissNote>();
        nearMiss.thorns = thorns;
        nearMiss.camera = camera;
        nearMiss.label = close;
        nearMiss.reach = (tunables.Thorns.SpikeWidth * 0.5f) + tunables.Ball.Radius + 0.3f;
        nearMiss.standingAbove = (tunables.Thorns.HighPos + tunables.Thorns.LowPos) * 0.5f;
        templates.NearMiss = nearMiss;

        // Over the field until the first turn; it takes no touch, so the ball and the drag go on beneath.
        var hint = kit.Create("TurnHint", panel);
        WidgetKit.Place(hint, Anchor.Middle, new Vector2(0f, -520f), new Vector2(900f, 260f));
        kit.Plate(hint, Palette.Panel.WithAlpha(0.72f), isTouchable: false);
        var hand = kit.Picture(hint, "Hand", kit.Art.Icon("hand"), Palette.Text, Anchor.Middle, new Vector2(0f, 40f), new Vector2(110f, 110f));
        kit.Label(hint, "Text", "play_turn_hint", 48f, Palette.Text, Anchor.Middle, new Vector2(0f, -70f), new Vector2(860f, 70f));
        var learner = panel.AddComponent<FirstTurnHint>();
        learner.game = game;
        learner.ring = ring;
        learner.hint = hint;
        learner.hand = hand.GameObject;

        // Last, over everything of the play screen.
        var flashObject = kit.Create("DeathFlash", panel);
        WidgetKit.Stretch(flashObject);
        var flashImage = flashObject.AddComponent<Image>();
        flashImage.RaycastTarget = false;
        var flash = flashObject.AddComponent<ScreenFlash>();
        flash.image = flashImage;
        flash.color = Palette.Danger;
        var slow = panel.AddComponent<SlowMotion>();
        templates.OnDeath = () =>
        {
            flash.Fire();
            slow.Begin();
        };
    }
}
