using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>The home screen: the modes, the shop and the store, the tutorial, the ranking, the welcome plate, settings and help.</summary>
internal sealed class HomeScreen(WidgetKit kit, Tunables tunables, GameController game, GemController wallet, StoreComtroller store, SettingController settings)
{
    public HomeParts Build(GameObject ui)
    {
        var art = kit.Art;
        var home = kit.Screen(ui, "HomePanel", isShown: false, seconds: 0.3f);
        var panel = home.GameObject;
        panel.AddComponent<ShowOnStart>().canvas = home;

        // Top right, far from the pause control a run has top left: a tap meant for pause just as a
        // run ends must not land on exit.
        kit.Button(panel, "exit", Anchor.TopRight, new Vector2(-100f, -100f), new Vector2(120f, 120f), Palette.ButtonSecondary, "exit", null, game.OnExitButtonClick, isRound: true);

        // The gem counter takes the corner instead: it answers no tap.
        var gems = kit.Create("GemCounter", panel);
        WidgetKit.Place(gems, Anchor.TopLeft, new Vector2(190f, -100f), new Vector2(300f, 110f));
        kit.Plate(gems, Palette.ButtonSecondary.WithAlpha(0.85f), isTouchable: false);
        var gemIcon = kit.Picture(gems, "GemIcon", art.GemIcon, Color.White, Anchor.Middle, new Vector2(-90f, 0f), new Vector2(84f, 84f));
        var gemNumber = kit.Label(gems, "GemNumber", null, 60f, Palette.Text, Anchor.Middle, new Vector2(65f, 0f), new Vector2(170f, 100f), TextAlignment.MiddleLeft);
        // The wallet writes its figure; the counter counts up to it when a run or a video has added gems.
        wallet._gemNumerText = GemBalance.Figure(kit, gems);
        new GemBalance(kit).Tally(gems, wallet._gemNumerText, gemNumber, gemIcon.RectTransform);

        // Top down: the corners, the welcome line, the mark, the preview, then the controls; the
        // lowest row clears the banner's strip at the bottom edge.
        kit.Picture(panel, "TitleGlow", art.Halo, Palette.RingGlow.WithAlpha(0.3f), Anchor.Top, new Vector2(0f, -420f), new Vector2(960f, 400f));
        kit.Picture(panel, "Wordmark", art.Wordmark, Color.White, Anchor.Top, new Vector2(0f, -420f), new Vector2(800f, 222f));
        kit.Label(panel, "Subtitle", "home_subtitle", 46f, Palette.TextDim, Anchor.Top, new Vector2(0f, -575f), new Vector2(980f, 76f));

        new HomePreview(kit, tunables).Build(panel);

        Mode(panel, "circleMode", "circle", "home_play_circle", new Vector2(-210f, -265f), Palette.ButtonPrimary);
        Mode(panel, "hexagonMode", "hexagon", "home_play_hexagon", new Vector2(210f, -265f), Palette.ButtonAccent);

        // The shop is built later, over every screen, and binds itself to its control.
        // As wide as the mode controls above, and one line high, so a long name shrinks instead of wrapping.
        var shop = kit.Button(panel, "shop", Anchor.Middle, new Vector2(-195f, -480f), new Vector2(370f, 130f), Palette.ButtonAccent, null, "home_shop", null);
        var getGems = kit.Button(panel, "store", Anchor.Middle, new Vector2(195f, -480f), new Vector2(370f, 130f), Palette.ButtonPrimary, null, null, store.OpenStorePopup).GameObject;
        kit.Picture(getGems, "GemIcon", art.GemIcon, Color.White, Anchor.Middle, new Vector2(-125f, 0f), new Vector2(70f, 70f));
        kit.Label(getGems, "Label", "store_title", 46f, Palette.Text, Anchor.Middle, new Vector2(40f, 0f), new Vector2(250f, 64f));

        var tutorial = kit.Button(panel, "tutorial", Anchor.Middle, new Vector2(-195f, -640f), new Vector2(370f, 120f), Palette.ButtonSecondary, "help", "tutorial_title", game.ShowTutorialPanel, withClickSound: true);
        var ranking = kit.Button(panel, "homeLeaderboard", Anchor.Middle, new Vector2(195f, -640f), new Vector2(370f, 120f), Palette.ButtonSecondary, "ranking", "home_leaderboard", null);
        var (profile, welcomeName) = Welcome(panel);

        // Either side of the preview ring, in the open space there: clear of every row of controls
        // and of the top corners, where the pause control sits during a run.
        kit.Button(panel, "settings", Anchor.Middle, new Vector2(-410f, 115f), new Vector2(140f, 140f), Palette.ButtonSecondary, "settings", null, settings.OpenSettingPopup, isRound: true);
        var help = kit.Button(panel, "help", Anchor.Middle, new Vector2(410f, 115f), new Vector2(140f, 140f), Palette.ButtonSecondary, "info", null, null, isRound: true);
        return new HomeParts(home, welcomeName, shop, tutorial, ranking, help, profile);
    }

    /// <summary>A mode control: a big plate with the ring's shape and its name; it passes its mode string.</summary>
    private void Mode(GameObject panel, string mode, string icon, string labelKey, Vector2 position, Color plate)
    {
        var button = kit.Button(panel, mode, Anchor.Middle, position, new Vector2(360f, 260f), plate, null, null, () => game.OnPlayButtonClick(mode));
        var obj = button.GameObject;
        kit.Picture(obj, "Icon", kit.Art.Icon(icon), Palette.Text, Anchor.Middle, new Vector2(0f, 30f), new Vector2(130f, 130f));
        kit.Label(obj, "Label", labelKey, 54f, Palette.Text, Anchor.Middle, new Vector2(0f, -80f), new Vector2(340f, 76f));
    }

    /// <summary>The welcome plate: the player's name; the name popup binds itself to a press on it.</summary>
    private (Button Plate, TextLabel Name) Welcome(GameObject home)
    {
        var plate = kit.Button(home, "profile", Anchor.Top, new Vector2(0f, -240f), new Vector2(600f, 110f), Palette.ButtonSecondary.WithAlpha(0.85f), null, null, null);
        var obj = plate.GameObject;
        kit.Label(obj, "Welcome", "profile_welcome", 40f, Palette.TextDim, Anchor.Middle, new Vector2(-180f, 0f), new Vector2(220f, 90f), TextAlignment.MiddleRight);
        // What the editor shows before the first start step: the name a new player is given.
        var name = kit.Label(obj, "PlayerName", null, 48f, Palette.Text, Anchor.Middle, new Vector2(115f, 0f), new Vector2(330f, 90f), TextAlignment.MiddleLeft);
        name.Text = InforButtonController.DefaultName;
        name.IsWrapping = false;
        return (plate, name);
    }
}
