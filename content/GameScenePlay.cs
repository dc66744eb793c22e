/*
 * Builds the panel seen during a run, with the score and the pause control, and hands its parts to
 * the game controller. It needs c.Refs.Game set beforehand, and must run before BuildPause, which
 * attaches its popup to the PlayState stored here.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildPlay(BuildContext c, GameObject ui)
    {
        var game = c.Refs.Game;
        var play = Screen(c, ui, "PlayStatePanel", isShown: false, seconds: 0.25f);
        c.Refs.PlayPanel = play;
        var panel = play.GameObject;

        var pause = panel.AddComponent<PlayState>();
        c.Refs.Pause = pause;
        panel.AddComponent<PauseKey>().pauseControl = pause;

        var score = Label(c, panel, "Score", null, 190f, Palette.Text, s_top, new Vector2(0f, -250f), new Vector2(800f, 240f));
        score.Text = "0";
        game.ScoreText = score;
        var pop = score.GameObject.AddComponent<ScorePop>();
        pop.game = game;
        pop.label = score;
        // Same colour as the label is built with; change both together.
        pop.restColor = Palette.Text;
        pop.flashColor = Palette.RingMid;

        var pauseButton = MakeButton(c, panel, "pause", s_topLeft, new Vector2(100f, -100f), new Vector2(120f, 120f), Palette.ButtonSecondary, "pause", null, pause.OnPauseButtonClicked, isRound: true);
        // Starts hidden; the game controller receives the whole object below, so it can switch it
        // on and off.
        pauseButton.GameObject.SetActive(false);
        game.PauseButton = pauseButton.GameObject;
    }
}
