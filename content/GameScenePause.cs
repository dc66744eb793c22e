using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildPause(BuildContext c, GameObject ui)
    {
        var pause = c.Refs.Pause;
        // Shown after game time has stopped, so its transition runs on unscaled time; it carries
        // its own dimming so nothing depends on scaled-time fades while paused.
        var popup = Screen(c, ui, "PausePopup", isShown: false, seconds: 0.2f, isUnscaled: true, isZooming: true);
        c.Refs.PausePopup = popup;
        pause.pausePopup = popup;
        var panel = popup.GameObject;
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, panel, "Card", new Vector2(0f, 40f), new Vector2(780f, 680f), Palette.Panel).GameObject;
        Label(c, card, "Title", "pause_title", 92f, Palette.Text, s_top, new Vector2(0f, -120f), new Vector2(700f, 120f));
        MakeButton(c, card, "resume", s_middle, new Vector2(0f, -20f), new Vector2(560f, 150f), Palette.ButtonPrimary, "play", "pause_resume", pause.OnResumeClicked);
        MakeButton(c, card, "quit", s_middle, new Vector2(0f, -210f), new Vector2(560f, 150f), Palette.ButtonSecondary, "home", "pause_quit", pause.OnQuitClicked);
    }
}
