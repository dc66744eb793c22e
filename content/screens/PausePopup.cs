using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>The pause popup: resume or quit to the home screen.</summary>
internal sealed class PausePopup(WidgetKit kit, PlayState pause)
{
    public BaseCanvas Build(GameObject ui)
    {
        // Shown after game time has stopped, so its transition runs on unscaled time; it carries
        // its own dimming so nothing depends on scaled-time fades while paused.
        var popup = kit.Screen(ui, "PausePopup", isShown: false, seconds: 0.2f, isUnscaled: true, isZooming: true);
        pause.pausePopup = popup;
        var panel = popup.GameObject;
        kit.Dim(panel);
        var card = kit.Card(panel, "Card", new Vector2(0f, 40f), new Vector2(780f, 680f), Palette.Panel).GameObject;
        kit.Title(card, "pause_title", 92f, new Vector2(0f, -120f), new Vector2(700f, 120f));
        kit.Button(card, "resume", Anchor.Middle, new Vector2(0f, -20f), new Vector2(560f, 150f), Palette.ButtonPrimary, "play", "pause_resume", pause.OnResumeClicked);
        kit.Button(card, "quit", Anchor.Middle, new Vector2(0f, -210f), new Vector2(560f, 150f), Palette.ButtonSecondary, "home", "pause_quit", pause.OnQuitClicked);
        return popup;
    }
}
