using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Online;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>
/// The leaderboard screen: the two mode tabs (one exclusive group), the top 50 in a scroll view
/// and the player's own place under it, opened by the <paramref name="openers"/> (the home
/// screen's and the score screen's ranking controls). The manager fills the rows; this only lays
/// them out.
/// </summary>
internal sealed class RankingScreen(WidgetKit kit, params Button[] openers)
{
    private const float RowHeight = 92f;
    private const float RowWidth = 860f;

    /// <summary>The band of the player's own entry, under the list and, when it is among the 50, in it.</summary>
    private static readonly Color OwnBand = Palette.ButtonPrimary.WithAlpha(0.45f);

    public (BaseCanvas Popup, LeaderBoardManager Manager) Build(GameObject ui)
    {
        var popup = kit.Screen(ui, "LeaderboardPanel", isShown: false, seconds: 0.2f, isZooming: true);
        var panel = popup.GameObject;
        kit.Dim(panel);
        // Opaque: it opens over the score card, whose bright figures would show through.
        var card = kit.Card(panel, "Card", new Vector2(0f, 40f), new Vector2(980f, 1700f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Picture(card, "Icon", kit.Art.Icon("ranking"), Palette.Gold, Anchor.Top, new Vector2(-250f, -100f), new Vector2(96f, 96f));
        kit.Title(card, "leaderboard_title", 80f, new Vector2(40f, -100f), new Vector2(520f, 110f));
        var close = kit.Close(card, "rankingClose", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, null);

        var group = card.AddComponent<ToggleGroup>();
        var circle = Tab(card, "toggleCircleMode", "leaderboard_circle", new Vector2(-215f, -235f), Palette.ButtonPrimary, group);
        var hexagon = Tab(card, "toggleHexagonMode", "leaderboard_hexagon", new Vector2(215f, -235f), Palette.ButtonAccent, group);
        circle.IsOn = true;

        var header = kit.Create("Header", card);
        WidgetKit.Place(header, Anchor.Top, new Vector2(0f, -345f), new Vector2(RowWidth, 60f));
        RowLabels(kit, header, 34f, Palette.TextDim, out var rank, out var name, out var score, out var date);
        kit.Localize(rank, "leaderboard_rank");
        kit.Localize(name, "leaderboard_name");
        kit.Localize(score, "leaderboard_score");
        kit.Localize(date, "leaderboard_date");

        var (_, content) = kit.ScrollList(card, "ScrollView", Anchor.Top, new Vector2(0f, -385f - 550f), new Vector2(RowWidth + 20f, 1100f), Palette.SkyBottom.WithAlpha(0.55f), 0f);
        // Said plainly when the board has no row to show, and why.
        var notes = new[] { "leaderboard_loading", "leaderboard_offline", "leaderboard_unreachable", "leaderboard_empty" }.Select(Note).ToArray();
        var stack = content.AddComponent<StackedRows>();
        stack.rowHeight = RowHeight;
        stack.spacing = 6f;

        kit.Label(card, "YourPlace", "leaderboard_your_place", 36f, Palette.TextDim, Anchor.Top, new Vector2(0f, -1535f), new Vector2(RowWidth, 50f), TextAlignment.MiddleLeft);
        var own = kit.Scene.Instantiate(RowTemplate(OwnBand), card);
        var ownRect = own.GetComponent<RectTransform>()!;
        ownRect.AnchorMin = Anchor.Top;
        ownRect.AnchorMax = Anchor.Top;
        ownRect.Pivot = Anchor.Middle;
        ownRect.AnchoredPosition = new Vector2(0f, -1610f);
        ownRect.SizeDelta = new Vector2(RowWidth, RowHeight);
        var ownItem = own.GetComponent<LeaderBoardItem>()!;
        ownItem.SetOrder("-").SetName("").SetScore("-").SetDate("");
        // A player without an entry reads so, instead of a row of dashes.
        var unplaced = kit.Label(own, "NoPlace", "leaderboard_no_place", 40f, Palette.TextDim, Anchor.Middle, Vector2.Zero, new Vector2(RowWidth - 40f, RowHeight));

        var manager = kit.Create("LeaderBoardManager").AddComponent<LeaderBoardManager>();
        manager.panelLeaderboard = popup;
        manager.leaderboarItemTemplate = RowTemplate(Palette.ButtonSecondary.WithAlpha(0.75f), ownItem);
        manager.leaderBoardContent = content;
        manager.playerItem = ownItem;
        manager.toggleCircleMode = circle;
        card.AddComponent<BoardNote>().Set(manager, circle, content, notes);
        own.AddComponent<NoPlaceNote>().Set(ownItem, unplaced.GameObject, manager, circle);
        circle.OnValueChanged.AddListener(_ => manager.OnChangeLeaderboardCircle(circle));
        hexagon.OnValueChanged.AddListener(_ => manager.OnChangeLeaderboardHexagon(hexagon));
        close.OnClick.AddListener(manager.OnHideLeaderboard);
        foreach (var opener in openers)
        {
            opener.OnClick.AddListener(manager.OnShowLeaderboard);
        }
        return (popup, manager);

        GameObject Note(string key)
        {
            var note = kit.Label(card, key, key, 48f, Palette.TextDim, Anchor.Top, new Vector2(0f, -700f), new Vector2(RowWidth - 60f, 200f));
            note.IsWrapping = true;
            return note.GameObject;
        }
    }

    /// <summary>A row of the board: a plate, then position, name, score and date, left to right.</summary>
    private ObjectTemplate RowTemplate(Color plate, LeaderBoardItem? own = null)
    {
        var rows = kit.Unlisted;
        return new("LeaderboardRow", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(-20f, RowHeight);
            var image = rows.Plate(root, plate, isTouchable: false);
            image.SliceScale = 0.6f;
            // The top three's places sit on medals; the rest on the plate.
            var medal = rows.Picture(root, "Medal", rows.Art.Disc, Palette.Gold, Anchor.Middle, new Vector2(-396f, 0f), new Vector2(56f, 56f));
            RowLabels(rows, root, 44f, Palette.Text, out var order, out var name, out var score, out var date);
            score.Color = Palette.Gold;
            date.Color = Palette.TextDim;
            date.FontSize = 34f;
            var item = root.AddComponent<LeaderBoardItem>();
            item.orderText = order;
            item.nameText = name;
            item.scoreText = score;
            item.dateText = date;
            if (own is not null)
            {
                var mark = root.AddComponent<OwnRowMark>();
                mark.row = item;
                mark.own = own;
                mark.plate = image;
                mark.plainColor = plate;
                mark.ownColor = OwnBand;
            }
            var medals = root.AddComponent<RankMedal>();
            medals.order = order;
            medals.medal = medal;
            medals.textColor = Palette.Text;
            medals.onMedalColor = Palette.Panel;
        });
    }

    /// <summary>The four columns of a row or of the header, in canvas units from the row's centre.</summary>
    private static void RowLabels(WidgetKit kit, GameObject row, float size, Color color, out TextLabel order, out TextLabel name, out TextLabel score, out TextLabel date)
    {
        order = kit.Label(row, "Order", null, size, color, Anchor.Middle, new Vector2(-355f, 0f), new Vector2(120f, RowHeight), TextAlignment.MiddleLeft);
        // Names come from other players: one line, a little smaller when long, and past that ended
        // with an ellipsis at a whole character, so every name stays readable and none is cut mid-letter.
        name = kit.Label(row, "Name", null, size, color, Anchor.Middle, new Vector2(-120f, 0f), new Vector2(330f, RowHeight), TextAlignment.MiddleLeft);
        name.IsWrapping = false;
        name.Overflow = TextOverflow.Ellipsis;
        name.MinimumShrink = 0.8f;
        score = kit.Label(row, "Score", null, size, color, Anchor.Middle, new Vector2(125f, 0f), new Vector2(160f, RowHeight), TextAlignment.MiddleRight);
        date = kit.Label(row, "Date", null, size, color, Anchor.Middle, new Vector2(310f, 0f), new Vector2(216f, RowHeight), TextAlignment.MiddleRight);
        date.IsWrapping = false;
    }

    /// <summary>A mode tab: a dark plate that lights in the mode's colour while it is the one shown.</summary>
    private Toggle Tab(GameObject card, string name, string labelKey, Vector2 position, Color lit, ToggleGroup group) =>
        kit.PlateToggle(card, name, "Checkmark", labelKey, Anchor.Top, position, new Vector2(400f, 110f), lit, 50f, group);
}
