/*
 * Builds a full-screen popup root that carries its CanvasGroup, HelpPopup and transition together,
 * then hangs a dimmed backdrop and an opaque card under it. The popup goes into c.Refs, where the
 * home screen's help button looks it up on each press, and the card's close button hides that same
 * instance. Art and shell settings must be ready first, because icons and links are read during
 * the build.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>
    /// The help popup: how to play, and the rating and more-games links, whose addresses come
    /// from the shell settings. It plays the click itself when it shows and hides.
    /// </summary>
    private static void BuildHelp(BuildContext c, GameObject ui)
    {
        var obj = c.Create("HelpPopup", ui);
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        // The root is not switched off, so these three values keep it unseen and let taps reach
        // the screens below. They agree with m_Enable being false.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var popup = obj.AddComponent<HelpPopup>();
        popup.canvasGroup = group;
        popup.m_Enable = false;
        var transition = obj.AddComponent<BasicTransition>();
        transition.maxDur = 0.2f;
        transition.sizeAnimation.isEnabled = true;
        transition.sizeAnimation.inactiveSize = new Vector2(0.85f, 0.85f);
        c.Refs.HelpPopup = popup;

        // Touchable, so that a tap beside the card stops here instead of pressing a control
        // underneath.
        Picture(c, obj, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, obj, "Card", new Vector2(0f, 80f), new Vector2(820f, 1100f), Palette.Panel.WithAlpha(1f)).GameObject;
        Picture(c, card, "Icon", c.Art.Icon("info"), Palette.Text, s_top, new Vector2(0f, -110f), new Vector2(110f, 110f));
        Label(c, card, "Title", "help_title", 84f, Palette.Text, s_top, new Vector2(0f, -225f), new Vector2(740f, 110f));
        var body = Label(c, card, "Body", "help_body", 44f, Palette.TextDim, s_middle, new Vector2(0f, 120f), new Vector2(700f, 300f));
        body.IsWrapping = true;
        var keys = Label(c, card, "Keys", "help_keys", 38f, Palette.TextDim, s_middle, new Vector2(0f, -55f), new Vector2(700f, 110f));
        keys.IsWrapping = true;

        var links = c.Shell.Links;
        popup.urlRateGameAndroid = links.RateGame;
        popup.urlMoreGameAndroid = links.MoreGames;
        popup.urlRateGameIOS = links.RateGameIOS;
        popup.urlMoreGameIOS = links.MoreGamesIOS;
        // The popup adds the links' handlers itself; the buttons carry no binding of their own.
        popup.rateGameButton = MakeButton(c, card, "helpRate", s_middle, new Vector2(0f, -180f), new Vector2(560f, 130f), Palette.ButtonPrimary, "star", "help_rate", static () => { });
        popup.moreGameButton = MakeButton(c, card, "helpMoreGames", s_middle, new Vector2(0f, -330f), new Vector2(560f, 130f), Palette.ButtonAccent, "games", "help_more_games", static () => { });
        // Offsets run from the card's centre: this button spans -410 to -520, 15 units below the
        // one above and 30 above the card's edge at -550.
        MakeButton(c, card, "helpClose", s_middle, new Vector2(0f, -465f), new Vector2(480f, 110f), Palette.ButtonSecondary, "close", "help_close", () => popup.Hide(false));
    }
}
