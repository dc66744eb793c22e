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
        // Opaque: it opens over the score card, whose bright figures would show through. Laid out
        // from the top down and as tall as what it holds, so it stays clear of the score screen's
        // controls below it.
        const float width = 820f;
        const float padding = 56f;
        var cardImage = Card(c, panel, "Card", Vector2.Zero, new Vector2(width, 100f), Palette.Panel.WithAlpha(1f));
        var card = cardImage.GameObject;
        var y = -padding;
        float Next(float height, float gapAfter)
        {
            var middle = y - (height * 0.5f);
            y -= height + gapAfter;
            return middle;
        }
        var titleY = Next(110f, 4f);
        Picture(c, card, "Icon", c.Art.Icon("ranking"), Palette.Gold, s_top, new Vector2(-250f, titleY), new Vector2(96f, 96f));
        Label(c, card, "Title", "leaderboard_title", 84f, Palette.Text, s_top, new Vector2(40f, titleY), new Vector2(560f, 110f));
        Label(c, card, "Subtitle", "leaderboard_on_device", 40f, Palette.TextDim, s_top, new Vector2(0f, Next(56f, 36f)), new Vector2(740f, 56f));
        var circleBest = RankingRow(c, card, "CircleRow", "circle", "leaderboard_circle", Next(124f, 18f), Palette.ButtonPrimary);
        var hexagonBest = RankingRow(c, card, "HexagonRow", "hexagon", "leaderboard_hexagon", Next(124f, 40f), Palette.ButtonAccent);
        MakeButton(c, card, "rankingClose", s_top, new Vector2(0f, Next(124f, 0f)), new Vector2(480f, 124f), Palette.ButtonSecondary, "close", "leaderboard_close", () => popup.Hide(false), withClickSound: true);
        var height = -y + padding;
        // Centred where the score card's figures are, well above the score screen's controls.
        cardImage.RectTransform.SizeDelta = new Vector2(width, height);
        cardImage.RectTransform.AnchoredPosition = new Vector2(0f, 200f);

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
        Place(row, s_top, new Vector2(0f, y), new Vector2(680f, 124f));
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
