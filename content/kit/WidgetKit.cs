using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;
using Zolt.Localization;

namespace Gyrex.Content.Kit;

/// <summary>
/// The game's widgets, built as the scene editor would store them: screens and popups, pictures,
/// cards, plates, labels bound to the localization table, buttons, plate toggles, scroll lists,
/// and a popup's dimming, title and close control. Buttons are listed by name in
/// <paramref name="buttons"/> when one is given; <paramref name="clickSound"/> is what a button
/// built with its click sound plays.
/// </summary>
public sealed class WidgetKit(Scene scene, GameArtSet art, LocalizedDataManager strings, Action? clickSound = null, IDictionary<string, Button>? buttons = null)
{
    /// <summary>The 1080 x 1920 reference area and a margin, which a popup's dimming covers.</summary>
    public static readonly Vector2 DimSize = new(1080f, 2400f);

    public Scene Scene { get; } = scene;

    public GameArtSet Art { get; } = art;

    public LocalizedDataManager Strings { get; } = strings;

    /// <summary>
    /// The same kit, with buttons left out of the list: for parts that repeat names, such as the
    /// rows of a list, so the list keeps the screens' own controls only.
    /// </summary>
    public WidgetKit Unlisted => buttons is null ? this : new WidgetKit(Scene, Art, Strings, clickSound);

    public GameObject Create(string name, GameObject? parent = null) => Scene.CreateObject(name, parent);

    public static RectTransform Place(GameObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Anchor.Middle;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Stretch(GameObject obj)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Anchor.Middle;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// A screen or popup: a full-screen canvas group switched by its <see cref="BaseCanvas"/>, with
    /// a fade (and optionally a slight zoom) of <paramref name="seconds"/>. The stored canvas-group
    /// values agree with the stored shown state, as the canvas expects.
    /// </summary>
    public BaseCanvas Screen(GameObject parent, string name, bool isShown, float seconds, bool isUnscaled = false, bool isZooming = false) =>
        Screen<BaseCanvas>(parent, name, isShown, seconds, isUnscaled, isZooming);

    /// <summary>A screen whose canvas is a <typeparamref name="T"/> (a screen with behaviour of its own).</summary>
    public T Screen<T>(GameObject parent, string name, bool isShown, float seconds, bool isUnscaled = false, bool isZooming = false)
        where T : BaseCanvas, new()
    {
        var obj = Create(name, parent);
        Stretch(obj);
        var canvas = Canvas<T>(obj, isShown);
        var transition = obj.AddComponent<BasicTransition>();
        transition.maxDur = seconds;
        transition.useUnscalingTime = isUnscaled;
        if (isZooming)
        {
            transition.sizeAnimation.isEnabled = true;
            transition.sizeAnimation.inactiveSize = new Vector2(0.85f, 0.85f);
        }
        return canvas;
    }

    /// <summary>
    /// The canvas of a screen or popup on <paramref name="obj"/>, with the canvas group it switches;
    /// the group's stored values agree with the stored shown state, as the canvas expects.
    /// </summary>
    public static T Canvas<T>(GameObject obj, bool isShown)
        where T : BaseCanvas, new()
    {
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = isShown ? 1f : 0f;
        group.Interactable = isShown;
        group.BlocksRaycasts = isShown;
        var canvas = obj.AddComponent<T>();
        canvas.canvasGroup = group;
        canvas.m_Enable = isShown;
        return canvas;
    }

    public Image Picture(GameObject parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool isTouchable = false)
    {
        var obj = Create(name, parent);
        Place(obj, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = isTouchable;
        return image;
    }

    /// <summary>The dimming a popup lays over what is behind it; it takes the touches meant for what it covers.</summary>
    public Image Dim(GameObject parent) => Picture(parent, "Dim", null, Palette.Dim, Anchor.Middle, Vector2.Zero, DimSize, isTouchable: true);

    /// <summary>A nine-sliced card behind a group of controls.</summary>
    public Image Card(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Picture(parent, name, Art.Panel, color, Anchor.Middle, position, size, isTouchable: true);
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(62f);
        return image;
    }

    /// <summary>The rounded plate of the controls, sliced, on <paramref name="obj"/>: behind a counter, a row or a field.</summary>
    public Image Plate(GameObject obj, Color color, bool isTouchable = true)
    {
        var plate = obj.AddComponent<Image>();
        plate.Sprite = Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = color;
        plate.RaycastTarget = isTouchable;
        return plate;
    }

    /// <summary>A label whose text comes from the localization table under <paramref name="key"/>.</summary>
    public TextLabel Label(GameObject parent, string name, string? key, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = Create(name, parent);
        Place(obj, anchor, position, size);
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        // The same label shows each language; one that runs longer than its rectangle is set smaller, never cut.
        label.IsShrinkingToFit = true;
        if (key is not null)
        {
            Localize(label, key);
        }
        return label;
    }

    /// <summary>A popup's title along the top of its card.</summary>
    public TextLabel Title(GameObject card, string key, float fontSize, Vector2 position, Vector2 size) =>
        Label(card, "Title", key, fontSize, Palette.Text, Anchor.Top, position, size);

    /// <summary>Binds a label to a key of the table: it follows the current language from then on.</summary>
    public void Localize(TextLabel label, string key)
    {
        var injector = label.GameObject.AddComponent<LocalizedStringInjector>();
        injector.source = Strings;
        injector._keyID = key;
        injector.stringChanged.AddListener(text => label.Text = text);
    }

    /// <summary>
    /// A button: a tinted rounded plate with an optional icon and label. <paramref name="onClick"/>
    /// is the binding the scene editor would store (none where the part it opens binds itself to
    /// the button); <paramref name="withClickSound"/> adds the click for bindings whose operation
    /// does not play it itself.
    /// </summary>
    public Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color plate,
        string? icon, string? labelKey, Action? onClick, bool withClickSound = false, bool isRound = false)
    {
        var obj = Create(name, parent);
        Place(obj, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = isRound ? Art.Disc : Art.Button;
        image.Type = isRound ? ImageType.Simple : ImageType.Sliced;
        image.SliceBorder = new Vector4(50f);
        image.Color = plate;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(1.08f, 1.08f, 1.12f), new Color(0.78f, 0.78f, 0.85f), new Color(0.5f, 0.5f, 0.55f, 0.7f));
        var iconSize = MathF.Min(size.Y * 0.56f, 110f);
        if (icon is not null)
        {
            var iconX = labelKey is null ? 0f : (-size.X * 0.5f) + (size.Y * 0.5f) + 6f;
            Picture(obj, "Icon", Art.Icon(icon), Palette.Text, Anchor.Middle, new Vector2(iconX, 0f), new Vector2(iconSize));
        }
        if (labelKey is not null)
        {
            var shift = icon is null ? 0f : size.Y * 0.28f;
            Label(obj, "Label", labelKey, MathF.Min(size.Y * 0.38f, 58f), Palette.Text, Anchor.Middle, new Vector2(shift, 0f), new Vector2(size.X - (shift * 2f) - 24f, size.Y));
        }
        if (withClickSound && clickSound is { } click)
        {
            button.OnClick.AddListener(click);
        }
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        if (buttons is not null)
        {
            buttons[name] = button;
        }
        return button;
    }

    /// <summary>
    /// A popup's close control: a round one with the cross alone when <paramref name="labelKey"/>
    /// is null (in a corner of the card), otherwise a plate with the cross and the words.
    /// </summary>
    public Button Close(GameObject card, string name, Vector2 anchor, Vector2 position, Vector2 size, string? labelKey, Action? onClick) =>
        Button(card, name, anchor, position, size, Palette.ButtonSecondary, "close", labelKey, onClick, isRound: labelKey is null);

    /// <summary>
    /// A toggle on a sliced plate: a dark plate, a copy over it in <paramref name="lit"/> (named
    /// <paramref name="litName"/>) shown while it is on, and a label a little inside the plate.
    /// </summary>
    public Toggle PlateToggle(GameObject parent, string name, string litName, string labelKey, Vector2 anchor, Vector2 position,
        Vector2 size, Color lit, float fontSize, ToggleGroup group)
    {
        var obj = Create(name, parent);
        Place(obj, anchor, position, size);
        var plate = obj.AddComponent<Image>();
        plate.Sprite = Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = Palette.ButtonSecondary;
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        var mark = Picture(obj, litName, Art.Button, lit, Anchor.Middle, Vector2.Zero, size);
        mark.Type = ImageType.Sliced;
        mark.SliceBorder = new Vector4(50f);
        toggle.Checkmark = mark;
        Label(obj, "Label", labelKey, fontSize, Palette.Text, Anchor.Middle, Vector2.Zero, size - new Vector2(20f, 10f));
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// A clipped vertical scroll view on a tinted back, and the content object its rows go under:
    /// as wide as the view, hung from its top edge, <paramref name="contentHeight"/> tall until a
    /// layout on it sizes it.
    /// </summary>
    public (GameObject View, GameObject Content) ScrollList(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color back, float contentHeight)
    {
        var view = Create(name, parent);
        Place(view, anchor, position, size);
        var image = view.AddComponent<Image>();
        image.Color = back;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = Create("Content", view);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, contentHeight);
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        return (view, content);
    }
}
