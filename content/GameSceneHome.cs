using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Visual;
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

        // Top down: the corners, the welcome line, the mark, the preview, then the controls; the
        // lowest row clears the banner's strip at the bottom edge.
        Picture(c, panel, "TitleGlow", c.Art.Halo, Palette.RingGlow.WithAlpha(0.3f), s_top, new Vector2(0f, -420f), new Vector2(960f, 400f));
        Picture(c, panel, "Wordmark", c.Art.Wordmark, Color.White, s_top, new Vector2(0f, -420f), new Vector2(800f, 222f));
        Label(c, panel, "Subtitle", "home_subtitle", 46f, Palette.TextDim, s_top, new Vector2(0f, -575f), new Vector2(980f, 76f));

        BuildPreview(c, panel);

        MakeMode(c, panel, "circleMode", "circle", "home_play_circle", new Vector2(-210f, -265f), Palette.ButtonPrimary);
        MakeMode(c, panel, "hexagonMode", "hexagon", "home_play_hexagon", new Vector2(210f, -265f), Palette.ButtonAccent);

        // The shop and the store are built later, over every screen: the bindings look them up when pressed.
        // As wide as the mode controls above, and one line high, so a long name shrinks instead of wrapping.
        MakeButton(c, panel, "shop", s_middle, new Vector2(-195f, -480f), new Vector2(370f, 130f), Palette.ButtonAccent, null, "home_shop", () => c.Refs.Shop.Show(false));
        var getGems = MakeButton(c, panel, "store", s_middle, new Vector2(195f, -480f), new Vector2(370f, 130f), Palette.ButtonPrimary, null, null, () => c.Refs.Store.OpenStorePopup()).GameObject;
        Picture(c, getGems, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-125f, 0f), new Vector2(70f, 70f));
        Label(c, getGems, "Label", "store_title", 46f, Palette.Text, s_middle, new Vector2(40f, 0f), new Vector2(250f, 64f));

        MakeButton(c, panel, "tutorial", s_middle, new Vector2(-195f, -640f), new Vector2(370f, 120f), Palette.ButtonSecondary, "help", "tutorial_title", game.ShowTutorialPanel, withClickSound: true);
        MakeButton(c, panel, "homeLeaderboard", s_middle, new Vector2(195f, -640f), new Vector2(370f, 120f), Palette.ButtonSecondary, "ranking", "home_leaderboard", () => c.RankingOpen());
        BuildWelcome(c, panel);

        // Either side of the preview ring, in the open space there: clear of every row of controls
        // and of the top corners, where the pause control sits during a run.
        MakeButton(c, panel, "settings", s_middle, new Vector2(-410f, 115f), new Vector2(140f, 140f), Palette.ButtonSecondary, "settings", null, c.Refs.Settings.OpenSettingPopup, isRound: true);
        MakeButton(c, panel, "help", s_middle, new Vector2(410f, 115f), new Vector2(140f, 140f), Palette.ButtonSecondary, "info", null, () => c.Refs.HelpPopup.Show(false), isRound: true);
    }

    /// <summary>
    /// The game in miniature, so the home screen shows what it is and never stands still: the ring
    /// turns slowly with a few thorns on it, and a ball bounces inside, rippling where it strikes.
    /// </summary>
    private static void BuildPreview(BuildContext c, GameObject panel)
    {
        const float size = 440f;
        var preview = c.Create("Preview", panel);
        Place(preview, s_middle, new Vector2(0f, 115f), new Vector2(size, size));
        var spinner = c.Create("Spinner", preview);
        Place(spinner, s_middle, Vector2.Zero, new Vector2(size, size));
        Picture(c, spinner, "Ring", c.Art.CircleRing, Color.White.WithAlpha(0.85f), s_middle, Vector2.Zero, new Vector2(size, size));
        var ring = c.Art.CircleRing;
        var wall = c.T.Ring.Radius * ring.PixelsPerUnit * size / ring.Region.W;
        // Drawn larger than in play: at this size a spike to scale would be a speck.
        var spikeSize = c.T.Thorns.SpikeHeight * ring.PixelsPerUnit * size / ring.Region.W * 2f;
        // Two short waves on opposite sides, one raised (hot) and one sunk (slate), as in a run.
        float[] raised = [25f, 35f, 150f, 255f];
        float[] sunk = [95f, 200f, 305f];
        foreach (var (angles, sprite) in new[] { (raised, c.Art.Spike), (sunk, c.Art.SunkSpike) })
        {
            foreach (var degrees in angles)
            {
                var a = degrees * MathF.PI / 180f;
                var spike = Picture(c, spinner, "Spike" + degrees, sprite, Color.White, s_middle, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (wall - (spikeSize * 0.5f)), new Vector2(spikeSize, spikeSize));
                spike.GameObject.Transform.LocalAngle = degrees + 90f;
            }
        }
        var screen = panel.GetComponent<CanvasGroup>();
        var spin = spinner.AddComponent<Spin>();
        spin.degreesPerSecond = 12f;
        spin.screen = screen;
        var ripple = Picture(c, preview, "Ripple", c.Art.Ripple, Palette.RingInner, s_middle, Vector2.Zero, new Vector2(150f, 150f));
        var ballSize = c.T.Ball.Radius * 2f * ring.PixelsPerUnit * size / ring.Region.W;
        var ball = Picture(c, preview, "Ball", c.Art.Balls[0], Color.White, s_middle, Vector2.Zero, new Vector2(ballSize, ballSize));
        var bouncer = preview.AddComponent<PreviewBall>();
        bouncer.ball = ball.RectTransform;
        bouncer.ripple = ripple;
        bouncer.rippleColor = Palette.RingInner;
        bouncer.reach = wall - (ballSize * 0.5f);
        bouncer.screen = screen;
        var rest = panel.AddComponent<IdleScreen>();
        rest.screen = screen;
        c.Drift.rest = rest;
    }

    /// <summary>A mode control: a big plate with the ring's shape and its name; it passes its mode string.</summary>
    private static void MakeMode(BuildContext c, GameObject panel, string mode, string icon, string labelKey, Vector2 position, Color plate)
    {
        var game = c.Refs.Game;
        var button = MakeButton(c, panel, mode, s_middle, position, new Vector2(360f, 260f), plate, null, null, () => game.OnPlayButtonClick(mode));
        var obj = button.GameObject;
        Picture(c, obj, "Icon", c.Art.Icon(icon), Palette.Text, s_middle, new Vector2(0f, 30f), new Vector2(130f, 130f));
        Label(c, obj, "Label", labelKey, 54f, Palette.Text, s_middle, new Vector2(0f, -80f), new Vector2(340f, 76f));
    }
}
