using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.UICanvasUtil;

namespace Gyrex.Content.Screens;

/// <summary>
/// The skin shop opened from the home screen: the balance, the balls and trails tabs (one
/// exclusive group), and a scrolled list of rows on each tab.
/// </summary>
internal sealed class ShopScreen(WidgetKit kit, SkinCharacterController ballSkins, SkinCharacterController trailSkins, GemBalance balance, Button opener)
{
    private const float ShopRowHeight = 190f;

    public SkinCharacterUIController Build(GameObject ui)
    {
        var shop = kit.Screen<SkinCharacterUIController>(ui, "ShopScreen", isShown: false, seconds: 0.2f, isZooming: true);
        var panel = shop.GameObject;
        kit.Dim(panel);
        var card = kit.Card(panel, "Card", new Vector2(0f, 60f), new Vector2(960f, 1480f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Title(card, "shop_title", 84f, new Vector2(0f, -100f), new Vector2(600f, 110f));
        balance.Build(card, "Balance", new Vector2(0f, 540f));

        var tabs = kit.Create("Tabs", card);
        WidgetKit.Place(tabs, Anchor.Middle, new Vector2(0f, 400f), new Vector2(840f, 120f));
        var group = tabs.AddComponent<ToggleGroup>();
        var balls = Tab(tabs, "toggleBalls", "shop_balls", new Vector2(-212f, 0f), group);
        var trails = Tab(tabs, "toggleParticles", "shop_trails", new Vector2(212f, 0f), group);
        balls.OnValueChanged.AddListener(_ => shop.OnToggleSkinChanged(balls));
        trails.OnValueChanged.AddListener(_ => shop.OnToggleSkinChanged(trails));

        var (ballsPanel, ballsContent) = RowList(card, "BallsPanel");
        var (trailsPanel, trailsContent) = RowList(card, "ParticlesPanel");
        trailsPanel.SetActive(false);

        shop.skinBallsPanel = ballsPanel;
        shop.toggleBallSkin = balls;
        shop.skinData = ballSkins;
        shop.skinItemTemplate = RowTemplate<SkinItem>("SkinRow");
        shop.skinContentTransform = ballsContent;
        shop.skinParticalPanel = trailsPanel;
        shop.toggleParticleSkin = trails;
        shop.particalData = trailSkins;
        shop.particalItemTemplate = RowTemplate<ParticleItem>("ParticleRow");
        shop.particalContentTransform = trailsContent;

        kit.Close(card, "shopBack", Anchor.Middle, new Vector2(0f, -640f), new Vector2(480f, 130f), "shop_back", () => shop.Hide(false));
        opener.OnClick.AddListener(() => shop.Show(false));
        return shop;
    }

    /// <summary>A tab: a plate that lights up while it is the chosen one.</summary>
    private Toggle Tab(GameObject parent, string name, string labelKey, Vector2 position, ToggleGroup group) =>
        kit.PlateToggle(parent, name, "Lit", labelKey, Anchor.Middle, position, new Vector2(400f, 120f), Palette.ButtonPrimary, 52f, group);

    /// <summary>A clipped, scrolled list: the panel, and the content object the rows are made under.</summary>
    private (GameObject Panel, GameObject Content) RowList(GameObject card, string name)
    {
        var (view, content) = kit.ScrollList(card, name, Anchor.Middle, new Vector2(0f, -110f), new Vector2(880f, 880f), Palette.ButtonSecondary.WithAlpha(0.25f), 880f);
        var fitter = content.AddComponent<ChildrenSizeFitter>();
        fitter.offsetTop = 16f;
        fitter.offsetBottom = 16f;
        fitter.spacing = 12f;
        return (view, content);
    }

    /// <summary>
    /// A shop row: the entry's picture, its price with a buy button while it is for sale, a select
    /// button once owned, and a frame on the row a run will use, whose select button reads "Selected";
    /// a buy press the gems cannot pay for brings a toast that says so.
    /// </summary>
    private ObjectTemplate RowTemplate<T>(string name) where T : SkinItemBase, new()
    {
        // Rows repeat their controls' names; the scene's list of buttons holds the screens' own controls only.
        var rows = kit.Unlisted;
        return new(name, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(-32f, ShopRowHeight);
            rows.Plate(root, Palette.ButtonSecondary.WithAlpha(0.75f), isTouchable: false);

            var frame = rows.Picture(root, "SelectedFrame", rows.Art.Button, Palette.Gold.WithAlpha(0.9f), Anchor.Middle, Vector2.Zero, new Vector2(848f, ShopRowHeight));
            frame.Type = ImageType.Sliced;
            frame.SliceBorder = new Vector4(50f);
            // The frame's own plate sits behind a darker inset, so only its rim shows.
            var inset = rows.Picture(frame.GameObject, "Inset", rows.Art.Button, Palette.Panel, Anchor.Middle, Vector2.Zero, new Vector2(836f, ShopRowHeight - 12f));
            inset.Type = ImageType.Sliced;
            inset.SliceBorder = new Vector4(50f);
            // Off until the mark finds this row selected, with the select button's look to match.
            frame.GameObject.SetActive(false);

            var picture = rows.Picture(root, "Picture", null, Color.White, Anchor.Middle, new Vector2(-320f, 0f), new Vector2(140f, 140f));
            // The gem icon is the price label's child, so it goes when an owned row hides its price.
            var priceLabel = rows.Label(root, "Price", null, 60f, Palette.Gem, Anchor.Middle, new Vector2(20f, 0f), new Vector2(190f, 90f), TextAlignment.MiddleLeft);
            rows.Picture(priceLabel.GameObject, "GemIcon", rows.Art.GemIcon, Color.White, Anchor.Middle, new Vector2(-130f, 0f), new Vector2(70f, 70f));
            var buy = rows.Button(root, "buy", Anchor.Middle, new Vector2(290f, 0f), new Vector2(230f, 120f), Palette.ButtonPrimary, null, "shop_buy", null);
            var select = rows.Button(root, "select", Anchor.Middle, new Vector2(290f, 0f), new Vector2(230f, 120f), Palette.ButtonAccent, null, "shop_select", null);
            // Shown plain while the row is the selected one: its plate already says so, dimming it would blur the words.
            select.Colors = select.Colors with { Disabled = Color.White };
            var selectedLabel = rows.Label(select.GameObject, "SelectedLabel", "shop_selected", 44f, Palette.Gold, Anchor.Middle, Vector2.Zero, new Vector2(206f, 120f));
            selectedLabel.GameObject.SetActive(false);

            var row = root.AddComponent<T>();
            row.buyButton = buy;
            row.selectButton = select;
            row.skinImage = picture;
            row.priceText = priceLabel;
            var mark = root.AddComponent<SelectedMark>();
            mark.row = row;
            mark.mark = frame.GameObject;
            mark.selectLabel = select.GameObject.FindChild("Label")!;
            mark.selectedLabel = selectedLabel.GameObject;
            mark.selectPlate = Palette.ButtonAccent;
            mark.selectedPlate = Palette.ButtonSecondary;
            var notice = root.AddComponent<ShortOfGemsNotice>();
            notice.row = row;
            notice.strings = rows.Strings;
            notice.messageKey = "shop_not_enough_gems";
        });
    }
}
