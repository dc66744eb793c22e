using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.UICanvasUtil;

namespace Gyrex.Content;

public static partial class GameScene
{
    private const float ShopRowHeight = 190f;

    /// <summary>
    /// The skin shop opened from the home screen: the balance, the balls and trails tabs (one
    /// exclusive group), and a scrolled list of rows on each tab.
    /// </summary>
    private static void BuildShop(BuildContext c, GameObject ui)
    {
        var shop = Screen<SkinCharacterUIController>(c, ui, "ShopScreen", isShown: false, seconds: 0.2f, isZooming: true);
        c.Refs.Shop = shop;
        var panel = shop.GameObject;
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, panel, "Card", new Vector2(0f, 60f), new Vector2(960f, 1480f), Palette.Panel.WithAlpha(1f)).GameObject;
        Label(c, card, "Title", "shop_title", 84f, Palette.Text, s_top, new Vector2(0f, -100f), new Vector2(600f, 110f));
        Balance(c, card, "Balance", new Vector2(0f, 540f));

        var tabs = c.Create("Tabs", card);
        Place(tabs, s_middle, new Vector2(0f, 400f), new Vector2(840f, 120f));
        var group = tabs.AddComponent<ToggleGroup>();
        var balls = Tab(c, tabs, "toggleBalls", "shop_balls", new Vector2(-212f, 0f), group);
        var trails = Tab(c, tabs, "toggleParticles", "shop_trails", new Vector2(212f, 0f), group);
        balls.OnValueChanged.AddListener(_ => shop.OnToggleSkinChanged(balls));
        trails.OnValueChanged.AddListener(_ => shop.OnToggleSkinChanged(trails));

        var (ballsPanel, ballsContent) = RowList(c, card, "BallsPanel");
        var (trailsPanel, trailsContent) = RowList(c, card, "ParticlesPanel");
        trailsPanel.SetActive(false);

        shop.skinBallsPanel = ballsPanel;
        shop.toggleBallSkin = balls;
        shop.skinData = c.Refs.BallSkins;
        shop.skinItemTemplate = ShopRowTemplate<SkinItem>(c, "SkinRow", "CurrentSkinIndex");
        shop.skinContentTransform = ballsContent;
        shop.skinParticalPanel = trailsPanel;
        shop.toggleParticleSkin = trails;
        shop.particalData = c.Refs.Trails;
        shop.particalItemTemplate = ShopRowTemplate<ParticleItem>(c, "ParticleRow", "CurrentParticleIndex");
        shop.particalContentTransform = trailsContent;

        MakeButton(c, card, "shopBack", s_middle, new Vector2(0f, -640f), new Vector2(480f, 130f), Palette.ButtonSecondary, "close", "shop_back", () => shop.Hide(false));
    }

    /// <summary>A tab: a plate that lights up while it is the chosen one.</summary>
    private static Toggle Tab(BuildContext c, GameObject parent, string name, string labelKey, Vector2 position, ToggleGroup group) =>
        PlateToggle(c, parent, name, "Lit", labelKey, s_middle, position, new Vector2(400f, 120f), Palette.ButtonPrimary, 52f, group);

    /// <summary>A clipped, scrolled list: the panel, and the content object the rows are made under.</summary>
    private static (GameObject Panel, GameObject Content) RowList(BuildContext c, GameObject card, string name)
    {
        var (view, content) = ScrollList(c, card, name, s_middle, new Vector2(0f, -110f), new Vector2(880f, 880f), Palette.ButtonSecondary.WithAlpha(0.25f), 880f);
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
    private static ObjectTemplate ShopRowTemplate<T>(BuildContext c, string name, string selectionKey) where T : SkinItemBase, new() => new(name, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-32f, ShopRowHeight);
        var plate = root.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = Palette.ButtonSecondary.WithAlpha(0.75f);
        plate.RaycastTarget = false;

        var frame = Picture(c, root, "SelectedFrame", c.Art.Button, Palette.Gold.WithAlpha(0.9f), s_middle, Vector2.Zero, new Vector2(848f, ShopRowHeight));
        frame.Type = ImageType.Sliced;
        frame.SliceBorder = new Vector4(50f);
        // The frame's own plate sits behind a darker inset, so only its rim shows.
        var inset = Picture(c, frame.GameObject, "Inset", c.Art.Button, Palette.Panel, s_middle, Vector2.Zero, new Vector2(836f, ShopRowHeight - 12f));
        inset.Type = ImageType.Sliced;
        inset.SliceBorder = new Vector4(50f);
        // Off until the mark finds this row selected, with the select button's look to match.
        frame.GameObject.SetActive(false);

        var picture = Picture(c, root, "Picture", null, Color.White, s_middle, new Vector2(-320f, 0f), new Vector2(140f, 140f));
        // The gem icon is the price label's child, so it goes when an owned row hides its price.
        var priceLabel = Label(c, root, "Price", null, 60f, Palette.Gem, s_middle, new Vector2(20f, 0f), new Vector2(190f, 90f), TextAlignment.MiddleLeft);
        Picture(c, priceLabel.GameObject, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-130f, 0f), new Vector2(70f, 70f));
        var buy = MakeButton(c, root, "buy", s_middle, new Vector2(290f, 0f), new Vector2(230f, 120f), Palette.ButtonPrimary, null, "shop_buy", static () => { });
        var select = MakeButton(c, root, "select", s_middle, new Vector2(290f, 0f), new Vector2(230f, 120f), Palette.ButtonAccent, null, "shop_select", static () => { });
        // Shown plain while the row is the selected one: its plate already says so, dimming it would blur the words.
        select.Colors = select.Colors with { Disabled = Color.White };
        var selectedLabel = Label(c, select.GameObject, "SelectedLabel", "shop_selected", 44f, Palette.Gold, s_middle, Vector2.Zero, new Vector2(206f, 120f));
        selectedLabel.GameObject.SetActive(false);
        // Rows repeat these names; the scene's list of buttons holds the screens' own controls only.
        c.Refs.Buttons.Remove("buy");
        c.Refs.Buttons.Remove("select");

        var row = root.AddComponent<T>();
        row.buyButton = buy;
        row.selectButton = select;
        row.skinImage = picture;
        row.priceText = priceLabel;
        var mark = root.AddComponent<SelectedMark>();
        mark.selectionKey = selectionKey;
        mark.row = row;
        mark.mark = frame.GameObject;
        mark.selectLabel = select.GameObject.FindChild("Label")!;
        mark.selectedLabel = selectedLabel.GameObject;
        mark.selectPlate = Palette.ButtonAccent;
        mark.selectedPlate = Palette.ButtonSecondary;
        var notice = root.AddComponent<ShortOfGemsNotice>();
        notice.row = row;
        notice.strings = c.Strings;
        notice.messageKey = "shop_not_enough_gems";
        buy.OnClick.AddListener(notice.OnBuyPressed);
    });
}
