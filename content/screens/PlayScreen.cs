using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>The screen over a run: the score, which pops at each point, and the pause control.</summary>
internal sealed class PlayScreen(WidgetKit kit, GameController game)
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

        var pauseButton = kit.Button(panel, "pause", Anchor.TopLeft, new Vector2(100f, -100f), new Vector2(120f, 120f), Palette.ButtonSecondary, "pause", null, pause.OnPauseButtonClicked, isRound: true);
        pauseButton.GameObject.SetActive(false);
        game.PauseButton = pauseButton.GameObject;
        return (play, pause);
    }
}
