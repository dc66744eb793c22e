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
        var card = kit.Card(panel, "Card", new Vector2(0f, 135f), new Vector2(960f, 1330f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Title(card, "shop_title", 84f, new Vector2(0f, -100f), new Vector2(600f, 110f));
        balance.Build(card, "Balance", new Vector2(0f, 465f));
        Preview(card, new Vector2(-330f, 465f));

        var tabs = kit.Create("Tabs", card);
        WidgetKit.Place(tabs, Anchor.Middle, new Vector2(0f, 325f), new Vector2(840f, 120f));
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

        kit.Close(card, "shopBack", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, () => shop.Hide(false));
        opener.OnClick.AddListener(() => shop.Show(false));
        return shop;
    }

    /// <summary>A tab: a plate that lights up while it is the chosen one.</summary>
    private Toggle Tab(GameObject parent, string name, string labelKey, Vector2 position, ToggleGroup group) =>
        kit.PlateToggle(parent, name, "Lit", labelKey, Anchor.Middle, position, new Vector2(400f, 120f), Palette.ButtonPrimary, 52f, group);

    /// <summary>The chosen ball and trail in motion, beside the balance: what the next run will wear.</summary>
    private void Preview(GameObject card, Vector2 position)
    {
        var box = kit.Create("Preview", card);
        WidgetKit.Place(box, Anchor.Middle, position, new Vector2(220f, 120f));
        kit.Plate(box, Palette.SkyBottom.WithAlpha(0.7f), isTouchable: false);
        var preview = box.AddComponent<SkinPreview>();
        preview.balls = ballSkins;
        preview.trails = trailSkins;
        for (var i = 0; i < 7; i++)
        {
            preview.trail.Add(kit.Picture(box, "Trail" + i, null, Color.White, Anchor.Middle, Vector2.Zero, new Vector2(34f, 34f)));
        }
        preview.ball = kit.Picture(box, "Ball", null, Color.White, Anchor.Middle, Vector2.Zero, new Vector2(56f, 56f));
        preview.reach = 70f;
    }

    /// <summary>A clipped, scrolled list: the panel, and the content object the rows are made under.</summary>
    private (GameObject Panel, GameObject Content) RowList(GameObject card, string name)
    {
        var (view, content) = kit.ScrollList(card, name, Anchor.Middle, new Vector2(0f, -185f), new Vector2(880f, 880f), Palette.ButtonSecondary.WithAlpha(0.25f), 880f);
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

            // The purchase's gold flash over the whole row, under its picture and controls.
            var flash = rows.Picture(root, "CheerFlash", rows.Art.Button, Palette.Gold, Anchor.Middle, Vector2.Zero, new Vector2(848f, ShopRowHeight));
            flash.Type = ImageType.Sliced;
            flash.SliceBorder = new Vector4(50f);

            var picture = rows.Picture(root, "Picture", null, Color.White, Anchor.Middle, new Vector2(-320f, 0f), new Vector2(140f, 140f));
            // The entry's name above its price; an owned row keeps the name alone.
            var nameLabel = rows.Label(root, "Name", null, 50f, Palette.Text, Anchor.Middle, new Vector2(-60f, 36f), new Vector2(300f, 66f), TextAlignment.MiddleLeft);
            nameLabel.IsWrapping = false;
            // The gem icon is the price label's child, so it goes when an owned row hides its price.
            var priceLabel = rows.Label(root, "Price", null, 52f, Palette.Gem, Anchor.Middle, new Vector2(20f, -38f), new Vector2(190f, 76f), TextAlignment.MiddleLeft);
            rows.Picture(priceLabel.GameObject, "GemIcon", rows.Art.GemIcon, Color.White, Anchor.Middle, new Vector2(-130f, 0f), new Vector2(60f, 60f));
            var buy = rows.Button(root, "buy", Anchor.Middle, new Vector2(290f, 0f), new Vector2(230f, 120f), Palette.ButtonPrimary, null, "shop_buy", null);
            var lockIcon = rows.Picture(buy.GameObject, "Lock", rows.Art.Icon("lock"), Palette.Text, Anchor.Middle, new Vector2(-78f, 0f), new Vector2(52f, 52f)).GameObject;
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
            row.nameText = nameLabel;
            var afford = root.AddComponent<AffordLook>();
            afford.row = row;
            afford.price = priceLabel;
            afford.buyPlate = buy.GameObject.GetComponent<Image>()!;
            afford.lockIcon = lockIcon;
            afford.priceColor = Palette.Gem;
            afford.priceDimColor = Palette.TextDim.WithAlpha(0.7f);
            afford.plateColor = Palette.ButtonPrimary;
            afford.plateDimColor = Palette.ButtonSecondary;
            var cheer = root.AddComponent<BuyCheer>();
            cheer.row = row;
            cheer.picture = picture.RectTransform;
            cheer.flash = flash;
            for (var i = 0; i < 10; i++)
            {
                cheer.sparks.Add(rows.Picture(root, "Spark" + i, rows.Art.Disc, i % 2 == 0 ? Palette.Gold : Palette.Gem, Anchor.Middle, Vector2.Zero, new Vector2(22f, 22f)));
            }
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
