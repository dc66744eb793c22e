using System.Globalization;
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>
    /// The ranking the score screen's third control opens. Until the game has its online board,
    /// it ranks the two modes by this device's best scores, read when it opens.
    /// </summary>
    private static void BuildRanking(BuildContext c, GameObject ui)
    {
        var popup = Screen(c, ui, "RankingPopup", isShown: false, seconds: 0.2f, isZooming: true);
        c.Refs.RankingPopup = popup;
        var panel = popup.GameObject;
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        // Opaque: it opens over the score card, whose bright figures would show through.
        var card = Card(c, panel, "Card", new Vector2(0f, 40f), new Vector2(820f, 900f), Palette.Panel.WithAlpha(1f)).GameObject;
        Picture(c, card, "Icon", c.Art.Icon("ranking"), Palette.Gold, s_top, new Vector2(0f, -110f), new Vector2(110f, 110f));
        Label(c, card, "Title", "leaderboard_title", 84f, Palette.Text, s_top, new Vector2(0f, -225f), new Vector2(740f, 110f));
        Label(c, card, "Subtitle", "leaderboard_on_device", 40f, Palette.TextDim, s_top, new Vector2(0f, -305f), new Vector2(740f, 60f));
        var circleBest = RankingRow(c, card, "CircleRow", "circle", "leaderboard_circle", -10f, Palette.ButtonPrimary);
        var hexagonBest = RankingRow(c, card, "HexagonRow", "hexagon", "leaderboard_hexagon", -160f, Palette.ButtonAccent);

        MakeButton(c, card, "rankingClose", s_middle, new Vector2(0f, -320f), new Vector2(480f, 130f), Palette.ButtonSecondary, "close", "leaderboard_close", () => popup.Hide(false), withClickSound: true);

        // The same keys the score screen keeps its best scores under.
        void Open()
        {
            SoundManager.Instance?.PlayClickSound();
            var prefs = panel.Engine.Prefs;
            circleBest.Text = prefs.GetInt("HighScore").ToString(CultureInfo.InvariantCulture);
            hexagonBest.Text = prefs.GetInt("HighScoreHexagon").ToString(CultureInfo.InvariantCulture);
            popup.Show(false);
        }
        c.RankingOpen = Open;

    }

    /// <summary>A plate with the mode's icon and name on the left and its best score on the right; returns the score's label.</summary>
    private static TextLabel RankingRow(BuildContext c, GameObject card, string name, string icon, string labelKey, float y, Platform.Render.Color tint)
    {
        var row = c.Create(name, card);
        Place(row, s_middle, new Vector2(0f, y), new Vector2(680f, 130f));
        var plate = row.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = tint.WithAlpha(0.28f);
        plate.RaycastTarget = false;
        Picture(c, row, "Icon", c.Art.Icon(icon), tint, s_middle, new Vector2(-270f, 0f), new Vector2(90f, 90f));
        Label(c, row, "Mode", labelKey, 52f, Palette.Text, s_middle, new Vector2(-60f, 0f), new Vector2(300f, 100f), TextAlignment.MiddleLeft);
        return Label(c, row, "Best", null, 72f, Palette.Gold, s_middle, new Vector2(230f, 0f), new Vector2(180f, 110f), TextAlignment.MiddleRight);
    }
}
