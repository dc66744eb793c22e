using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Online;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    private const float RowHeight = 92f;
    private const float RowWidth = 860f;

    /// <summary>
    /// The leaderboard screen: the two mode tabs (one exclusive group), the top 50 in a scroll view
    /// and the player's own place under it. The manager fills the rows; this only lays them out.
    /// </summary>
    private static void BuildRanking(BuildContext c, GameObject ui)
    {
        var popup = Screen(c, ui, "LeaderboardPanel", isShown: false, seconds: 0.2f, isZooming: true);
        c.Refs.RankingPopup = popup;
        var panel = popup.GameObject;
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        // Opaque: it opens over the score card, whose bright figures would show through.
        var card = Card(c, panel, "Card", new Vector2(0f, 40f), new Vector2(980f, 1700f), Palette.Panel.WithAlpha(1f)).GameObject;
        Picture(c, card, "Icon", c.Art.Icon("ranking"), Palette.Gold, s_top, new Vector2(-250f, -100f), new Vector2(96f, 96f));
        Label(c, card, "Title", "leaderboard_title", 80f, Palette.Text, s_top, new Vector2(40f, -100f), new Vector2(520f, 110f));
        MakeButton(c, card, "rankingClose", s_topRight, new Vector2(-95f, -95f), new Vector2(110f, 110f), Palette.ButtonSecondary, "close", null,
            () => c.Refs.Leaderboard.OnHideLeaderboard(), isRound: true);

        var group = card.AddComponent<ToggleGroup>();
        var circle = Tab(c, card, "toggleCircleMode", "leaderboard_circle", new Vector2(-215f, -235f), Palette.ButtonPrimary, group);
        var hexagon = Tab(c, card, "toggleHexagonMode", "leaderboard_hexagon", new Vector2(215f, -235f), Palette.ButtonAccent, group);
        circle.IsOn = true;

        var header = c.Create("Header", card);
        Place(header, s_top, new Vector2(0f, -345f), new Vector2(RowWidth, 60f));
        RowLabels(c, header, 34f, Palette.TextDim, out var rank, out var name, out var score, out var date);
        Localize(c, rank, "leaderboard_rank");
        Localize(c, name, "leaderboard_name");
        Localize(c, score, "leaderboard_score");
        Localize(c, date, "leaderboard_date");

        var (_, content) = ScrollList(c, card, "ScrollView", s_top, new Vector2(0f, -385f - 550f), new Vector2(RowWidth + 20f, 1100f), Palette.SkyBottom.WithAlpha(0.55f), 0f);
        var stack = content.AddComponent<StackedRows>();
        stack.rowHeight = RowHeight;
        stack.spacing = 6f;

        Label(c, card, "YourPlace", "leaderboard_your_place", 36f, Palette.TextDim, s_top, new Vector2(0f, -1535f), new Vector2(RowWidth, 50f), TextAlignment.MiddleLeft);
        var own = c.Scene.Instantiate(RowTemplate(c, Palette.Gold.WithAlpha(0.3f)), card);
        var ownRect = own.GetComponent<RectTransform>()!;
        ownRect.AnchorMin = s_top;
        ownRect.AnchorMax = s_top;
        ownRect.Pivot = s_middle;
        ownRect.AnchoredPosition = new Vector2(0f, -1610f);
        ownRect.SizeDelta = new Vector2(RowWidth, RowHeight);
        var ownItem = own.GetComponent<LeaderBoardItem>()!;
        ownItem.SetOrder("-").SetName("").SetScore("-").SetDate("");

        var manager = c.Create("LeaderBoardManager").AddComponent<LeaderBoardManager>();
        manager.panelLeaderboard = popup;
        manager.leaderboarItemTemplate = RowTemplate(c, Palette.ButtonSecondary.WithAlpha(0.75f));
        manager.leaderBoardContent = content;
        manager.playerItem = ownItem;
        manager.toggleCircleMode = circle;
        circle.OnValueChanged.AddListener(_ => manager.OnChangeLeaderboardCircle(circle));
        hexagon.OnValueChanged.AddListener(_ => manager.OnChangeLeaderboardHexagon(hexagon));
        c.Refs.Leaderboard = manager;
        c.RankingOpen = manager.OnShowLeaderboard;
    }

    /// <summary>A row of the board: a plate, then position, name, score and date, left to right.</summary>
    private static ObjectTemplate RowTemplate(BuildContext c, Color plate) => new("LeaderboardRow", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-20f, RowHeight);
        var image = root.AddComponent<Image>();
        image.Sprite = c.Art.Button;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(50f);
        image.SliceScale = 0.6f;
        image.Color = plate;
        image.RaycastTarget = false;
        RowLabels(c, root, 44f, Palette.Text, out var order, out var name, out var score, out var date);
        score.Color = Palette.Gold;
        date.Color = Palette.TextDim;
        date.FontSize = 34f;
        var item = root.AddComponent<LeaderBoardItem>();
        item.orderText = order;
        item.nameText = name;
        item.scoreText = score;
        item.dateText = date;
    });

    /// <summary>The four columns of a row or of the header, in canvas units from the row's centre.</summary>
    private static void RowLabels(BuildContext c, GameObject row, float size, Color color, out TextLabel order, out TextLabel name, out TextLabel score, out TextLabel date)
    {
        order = Label(c, row, "Order", null, size, color, s_middle, new Vector2(-355f, 0f), new Vector2(120f, RowHeight), TextAlignment.MiddleLeft);
        // Names come from other players: one line, a little smaller when long, and past that cut at
        // the column's edge however long it is, so every name stays readable.
        name = Label(c, row, "Name", null, size, color, s_middle, new Vector2(-120f, 0f), new Vector2(330f, RowHeight), TextAlignment.MiddleLeft);
        name.IsWrapping = false;
        name.Overflow = TextOverflow.Clip;
        name.MinimumShrink = 0.8f;
        score = Label(c, row, "Score", null, size, color, s_middle, new Vector2(125f, 0f), new Vector2(160f, RowHeight), TextAlignment.MiddleRight);
        date = Label(c, row, "Date", null, size, color, s_middle, new Vector2(310f, 0f), new Vector2(216f, RowHeight), TextAlignment.MiddleRight);
        date.IsWrapping = false;
    }

    /// <summary>A mode tab: a dark plate that lights in the mode's colour while it is the one shown.</summary>
    private static Toggle Tab(BuildContext c, GameObject card, string name, string labelKey, Vector2 position, Color lit, ToggleGroup group) =>
        PlateToggle(c, card, name, "Checkmark", labelKey, s_top, position, new Vector2(400f, 110f), lit, 50f, group);
}
