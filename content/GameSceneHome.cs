using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildHome(BuildContext c, GameObject ui)
    {
        var game = c.Refs.Game;
        var home = Screen(c, ui, "HomePanel", isShown: false, seconds: 0.3f);
        c.Refs.HomePanel = home;
        var panel = home.GameObject;
        panel.AddComponent<ShowOnStart>().canvas = home;

        // Top right, far from the pause control a run has top left: a tap meant for pause just as a
        // run ends must not land on exit.
        MakeButton(c, panel, "exit", s_topRight, new Vector2(-100f, -100f), new Vector2(120f, 120f), Palette.ButtonSecondary, "exit", null, game.OnExitButtonClick, isRound: true);

        // The gem counter takes the corner instead: it answers no tap.
        var gems = c.Create("GemCounter", panel);
        Place(gems, s_topLeft, new Vector2(190f, -100f), new Vector2(300f, 110f));
        var plate = gems.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = Palette.ButtonSecondary.WithAlpha(0.85f);
        plate.RaycastTarget = false;
        Picture(c, gems, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-90f, 0f), new Vector2(84f, 84f));
        c.Refs.Wallet._gemNumerText = Label(c, gems, "GemNumber", null, 60f, Palette.Text, s_middle, new Vector2(65f, 0f), new Vector2(170f, 100f), TextAlignment.MiddleLeft);

        Picture(c, panel, "TitleGlow", c.Art.Halo, Palette.RingGlow.WithAlpha(0.35f), s_top, new Vector2(0f, -470f), new Vector2(1000f, 560f));
        Label(c, panel, "Title", "home_title", 210f, Palette.Text, s_top, new Vector2(0f, -460f), new Vector2(1000f, 260f));
        Label(c, panel, "Subtitle", "home_subtitle", 46f, Palette.TextDim, s_top, new Vector2(0f, -640f), new Vector2(980f, 80f));

        // The preview ring behind the mode controls, so the home screen shows what the game is.
        Picture(c, panel, "RingPreview", c.Art.CircleRing, Color.White.WithAlpha(0.22f), s_middle, new Vector2(0f, -60f), new Vector2(860f, 860f));

        MakeMode(c, panel, "circleMode", "circle", "home_play_circle", new Vector2(-210f, -40f), Palette.ButtonPrimary);
        MakeMode(c, panel, "hexagonMode", "hexagon", "home_play_hexagon", new Vector2(210f, -40f), Palette.ButtonAccent);

        // The shop and the store are built later, over every screen: the bindings look them up when pressed.
        MakeButton(c, panel, "shop", s_middle, new Vector2(-165f, -395f), new Vector2(300f, 130f), Palette.ButtonAccent, null, "home_shop", () => c.Refs.Shop.Show(false));
        var getGems = MakeButton(c, panel, "store", s_middle, new Vector2(165f, -395f), new Vector2(300f, 130f), Palette.ButtonPrimary, null, null, () => c.Refs.Store.OpenStorePopup()).GameObject;
        Picture(c, getGems, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-100f, 0f), new Vector2(70f, 70f));
        Label(c, getGems, "Label", "store_title", 46f, Palette.Text, s_middle, new Vector2(35f, 0f), new Vector2(200f, 120f));

        MakeButton(c, panel, "tutorial", s_middle, new Vector2(0f, -560f), new Vector2(600f, 140f), Palette.ButtonSecondary, "help", "tutorial_title", game.ShowTutorialPanel, withClickSound: true);
        MakeButton(c, panel, "homeLeaderboard", s_middle, new Vector2(0f, -720f), new Vector2(600f, 140f), Palette.ButtonSecondary, "ranking", "home_leaderboard", () => c.RankingOpen());
        BuildWelcome(c, panel);
    }

    /// <summary>A mode control: a big plate with the ring's shape and its name; it passes its mode string.</summary>
    private static void MakeMode(BuildContext c, GameObject panel, string mode, string icon, string labelKey, Vector2 position, Color plate)
    {
        var game = c.Refs.Game;
        var button = MakeButton(c, panel, mode, s_middle, position, new Vector2(360f, 400f), plate, null, null, () => game.OnPlayButtonClick(mode));
        var obj = button.GameObject;
        Picture(c, obj, "Icon", c.Art.Icon(icon), Palette.Text, s_middle, new Vector2(0f, 50f), new Vector2(190f, 190f));
        Label(c, obj, "Label", labelKey, 58f, Palette.Text, s_middle, new Vector2(0f, -120f), new Vector2(340f, 90f));
    }
}
