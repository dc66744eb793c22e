using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Shell;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content;

public static partial class GameScene
{
    // Canvas units: the 1080 x 1920 reference area, origin bottom-left.
    private static readonly Vector2 s_middle = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_topLeft = new(0f, 1f);
    private static readonly Vector2 s_topRight = new(1f, 1f);

    private static RectTransform Place(GameObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = s_middle;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static RectTransform Stretch(GameObject obj)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = s_middle;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// A screen or popup: a full-screen canvas group switched by its <see cref="BaseCanvas"/>, with
    /// a fade (and optionally a slight zoom) of <paramref name="seconds"/>. The stored canvas-group
    /// values agree with the stored shown state, as the canvas expects.
    /// </summary>
    private static BaseCanvas Screen(BuildContext c, GameObject parent, string name, bool isShown, float seconds, bool isUnscaled = false, bool isZooming = false) =>
        Screen<BaseCanvas>(c, parent, name, isShown, seconds, isUnscaled, isZooming);

    /// <summary>A screen whose canvas is a <typeparamref name="T"/> (a screen with behaviour of its own).</summary>
    private static T Screen<T>(BuildContext c, GameObject parent, string name, bool isShown, float seconds, bool isUnscaled = false, bool isZooming = false)
        where T : BaseCanvas, new()
    {
        var obj = c.Create(name, parent);
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = isShown ? 1f : 0f;
        group.Interactable = isShown;
        group.BlocksRaycasts = isShown;
        var canvas = obj.AddComponent<T>();
        canvas.canvasGroup = group;
        canvas.m_Enable = isShown;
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

    private static Image Picture(BuildContext c, GameObject parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool isTouchable = false)
    {
        var obj = c.Create(name, parent);
        Place(obj, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = isTouchable;
        return image;
    }

    /// <summary>A nine-sliced card behind a group of controls.</summary>
    private static Image Card(BuildContext c, GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Picture(c, parent, name, c.Art.Panel, color, s_middle, position, size, isTouchable: true);
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(62f);
        return image;
    }

    /// <summary>A label whose text comes from the localization table under <paramref name="key"/>.</summary>
    private static TextLabel Label(BuildContext c, GameObject parent, string name, string? key, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = c.Create(name, parent);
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
            Localize(c, label, key);
        }
        return label;
    }

    /// <summary>
    /// A button: a tinted rounded plate with an optional icon and label. <paramref name="onClick"/>
    /// is the binding the scene editor would store; <paramref name="withClickSound"/> adds the click
    /// for bindings whose operation does not play it itself.
    /// </summary>
    private static Button MakeButton(BuildContext c, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color plate,
        string? icon, string? labelKey, Action onClick, bool withClickSound = false, bool isRound = false)
    {
        var obj = c.Create(name, parent);
        Place(obj, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = isRound ? c.Art.Disc : c.Art.Button;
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
            Picture(c, obj, "Icon", c.Art.Icon(icon), Palette.Text, s_middle, new Vector2(iconX, 0f), new Vector2(iconSize));
        }
        if (labelKey is not null)
        {
            var shift = icon is null ? 0f : size.Y * 0.28f;
            Label(c, obj, "Label", labelKey, MathF.Min(size.Y * 0.38f, 58f), Palette.Text, s_middle, new Vector2(shift, 0f), new Vector2(size.X - (shift * 2f) - 24f, size.Y));
        }
        if (withClickSound)
        {
            button.OnClick.AddListener(() => SoundManager.Instance?.PlayClickSound());
        }
        button.OnClick.AddListener(onClick);
        c.Refs.Buttons[name] = button;
        return button;
    }

    /// <summary>
    /// A toggle on a sliced plate: a dark plate, a copy over it in <paramref name="lit"/> (named
    /// <paramref name="litName"/>) shown while it is on, and a label a little inside the plate.
    /// </summary>
    private static Toggle PlateToggle(BuildContext c, GameObject parent, string name, string litName, string labelKey, Vector2 anchor, Vector2 position,
        Vector2 size, Color lit, float fontSize, ToggleGroup group)
    {
        var obj = c.Create(name, parent);
        Place(obj, anchor, position, size);
        var plate = obj.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = Palette.ButtonSecondary;
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        var mark = Picture(c, obj, litName, c.Art.Button, lit, s_middle, Vector2.Zero, size);
        mark.Type = ImageType.Sliced;
        mark.SliceBorder = new Vector4(50f);
        toggle.Checkmark = mark;
        Label(c, obj, "Label", labelKey, fontSize, Palette.Text, s_middle, Vector2.Zero, size - new Vector2(20f, 10f));
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// A clipped vertical scroll view on a tinted back, and the content object its rows go under:
    /// as wide as the view, hung from its top edge, <paramref name="contentHeight"/> tall until a
    /// layout on it sizes it.
    /// </summary>
    private static (GameObject View, GameObject Content) ScrollList(BuildContext c, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color back, float contentHeight)
    {
        var view = c.Create(name, parent);
        Place(view, anchor, position, size);
        var image = view.AddComponent<Image>();
        image.Color = back;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = c.Create("Content", view);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, contentHeight);
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        return (view, content);
    }

    /// <summary>Binds a label to a key of the table: it follows the current language from then on.</summary>
    private static void Localize(BuildContext c, TextLabel label, string key)
    {
        var injector = label.GameObject.AddComponent<LocalizedStringInjector>();
        injector.source = c.Strings;
        injector._keyID = key;
        injector.stringChanged.AddListener(text => label.Text = text);
    }
}
