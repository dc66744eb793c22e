/*
 * Builds a sample screen of toolkit controls and the means to show and hide it. Install calls
 * Build for the screen, hides the result, then adds a separate canvas holding the corner button
 * and a UiSampleSwitch that watches the key. Build lays the controls out on a fixed-size panel
 * through small helpers: Place creates a rectangle, TopLeft and Stretch cover the two common
 * layouts, and the rest add components on top. The listeners keep their state in captured local
 * variables, so it lives as long as the controls do. Key, corner button and Close all act on the
 * same root object's active flag.
 */
using System.Globalization;
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Demo;

/// <summary>
/// A screen with one of every control of the toolkit, to try with mouse and keyboard: a button
/// with a counter, an exclusive pair of toggles, a text field with a character limit and a
/// scrolled list with its scrollbar. <see cref="Install"/> adds it hidden, opened and closed with F2.
/// </summary>
public static class UiSample
{
    public const Key SwitchKey = Key.F2;

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.72f);
    private static readonly Color PanelColor = new(0.10f, 0.12f, 0.22f, 0.97f);
    private static readonly Color Accent = new(0.36f, 0.78f, 1.00f);
    private static readonly Color Control = new(0.20f, 0.24f, 0.40f);
    private static readonly Color Ink = new(0.93f, 0.95f, 1.00f);
    private static readonly Color Muted = new(0.62f, 0.68f, 0.85f);

    /// <summary>
    /// Adds the sample hidden on top of everything, with the key that shows and hides it and a
    /// small button in the top-right corner that opens it.
    /// </summary>
    public static GameObject Install(Engine engine)
    {
        var root = Build(engine);
        // Hidden only after Build has returned and its lifecycle deferral has ended. The root is
        // also returned, so a caller can show it straight away, as Demonstrations does for "ui".
        root.SetActive(false);
        var scene = engine.Scene;
        using (scene.DeferLifecycle())
        {
            // The switch sits on its own object and not under the sample's root, because it has to
            // keep running while that root is inactive.
            var host = scene.CreateObject("UiSampleSwitch");
            host.AddComponent<RectTransform>();
            // Below the sample's 100, so the open screen covers the corner button.
            host.AddComponent<Canvas>().SortOrder = 90;
            host.AddComponent<UiSampleSwitch>().Sample = root;
            var open = Place(scene, "OpenSample", host, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(200, 84));
            // Place gives a top-left pivot for these anchors. With it the 200 wide button would
            // start 24 from the right edge and run 176 past it; the top-right pivot keeps it
            // inside.
            open.Pivot = Vector2.One;
            open.GameObject.AddComponent<Image>().Color = Control.WithAlpha(0.85f);
            var button = open.GameObject.AddComponent<Button>();
            FillLabel(scene, open.GameObject, "UI (F2)", 36, TextAlignment.MiddleCenter, Ink);
            button.OnClick.AddListener(() => root.SetActive(true));
        }
        return root;
    }

    /// <summary>Builds the sample, shown, as its own canvas above the others.</summary>
    public static GameObject Build(Engine engine)
    {
        var scene = engine.Scene;
        using var _ = scene.DeferLifecycle();
        var root = scene.CreateObject("UiSample");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 100;

        var backdrop = Stretch(Place(scene, "Backdrop", root));
        backdrop.GameObject.AddComponent<Image>().Color = Backdrop;

        // Equal centre anchors make Place choose a centred pivot. Children are placed from the
        // panel's top-left: the column runs from x 60 to 880, leaving 60 on both sides of the 940
        // width, and the list ends at 840 + 620 = 1460 of 1560.
        var panel = Place(scene, "Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1560));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        var p = panel.GameObject;

        Label(scene, p, "Title", "Toolkit sample", 64, new Vector2(60, -70), new Vector2(600, 80), Ink);
        Label(scene, p, "Hint", "F2 or Close hides this screen", 34, new Vector2(60, -140), new Vector2(820, 50), Muted);
        var close = ButtonWithLabel(scene, p, "CloseButton", "Close", new Vector2(680, -60), new Vector2(200, 90));
        // Hiding destroys nothing, so the press count and the picked rows are still there when the
        // screen opens again.
        close.OnClick.AddListener(() => root.SetActive(false));

        // Button and its counter.
        var pressed = Label(scene, p, "PressCount", "Pressed 0 times", 40, new Vector2(480, -230), new Vector2(420, 90), Ink);
        pressed.Alignment = TextAlignment.MiddleLeft;
        var button = ButtonWithLabel(scene, p, "PressButton", "Press me", new Vector2(60, -220), new Vector2(380, 110));
        // Captured by the listener below, so the count belongs to this one build of the screen and
        // a second build starts from zero.
        var presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            pressed.Text = string.Format(CultureInfo.InvariantCulture, "Pressed {0} {1}", presses, presses == 1 ? "time" : "times");
        });

        // Two toggles in one exclusive group.
        var mode = Label(scene, p, "ModeLabel", "Mode: circle", 40, new Vector2(60, -370), new Vector2(820, 60), Muted);
        var group = p.AddComponent<ToggleGroup>();
        var circle = ToggleWithLabel(scene, p, "toggleCircle", "Circle", new Vector2(60, -440), group);
        var hexagon = ToggleWithLabel(scene, p, "toggleHexagon", "Hexagon", new Vector2(480, -440), group);
        // Set before the listeners are attached, so no listener writes the label for it. The
        // label's starting text has to name the same toggle.
        circle.IsOn = true;
        // A change of choice can report one toggle going off and the other going on. Writing just
        // on the "on" report makes the label independent of their order.
        circle.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                mode.Text = "Mode: circle";
            }
        });
        hexagon.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                mode.Text = "Mode: hexagon";
            }
        });

        // A text field with a limit and its counter.
        Label(scene, p, "NameLabel", "Player name (click, then type)", 36, new Vector2(60, -590), new Vector2(820, 50), Muted);
        // The counter below starts from a literal "0/16", so a new limit must be changed there
        // too; later updates read the limit from the field.
        var field = TextField(scene, p, new Vector2(60, -650), new Vector2(820, 110), limit: 16);
        var count = Label(scene, p, "NameCount", "0/16", 34, new Vector2(60, -770), new Vector2(820, 50), Muted);
        count.Alignment = TextAlignment.UpperRight;
        // Length counts UTF-16 units, so one emoji can add two to the number shown.
        field.OnValueChanged.AddListener(text =>
            count.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", text.Length, field.CharacterLimit));

        // A scrolled list of rows with a scrollbar.
        ScrollList(scene, p, new Vector2(60, -840), new Vector2(820, 620), rows: 30);

        return root;
    }

    /// <summary>
    /// The anchors and the 100 by 100 size are placeholders: the callers of this overload pass the
    /// result to Stretch, which overwrites them.
    /// </summary>
    private static RectTransform Place(Scene scene, string name, GameObject parent) =>
        Place(scene, name, parent, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));

    /// <summary>A rectangle under <paramref name="parent"/>, pivot at its top-left unless stretched.</summary>
    private static RectTransform Place(Scene scene, string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Only anchors that both sit at the exact centre give a centred pivot. Any other pair,
        // including one that spans the parent's width, gets the top-left, so callers that need
        // another pivot set it afterwards.
        rt.Pivot = anchorMin == anchorMax && anchorMin == new Vector2(0.5f, 0.5f) ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle at the parent's top-left, <paramref name="position"/> measured down from it.</summary>
    private static RectTransform TopLeft(Scene scene, string name, GameObject parent, Vector2 position, Vector2 size) =>
        Place(scene, name, parent, new Vector2(0, 1), new Vector2(0, 1), position, size);

    /// <summary>
    /// With the anchors on the parent's opposite corners, SizeDelta is the difference from the
    /// parent's size, so zero makes the rectangle match it and follow its changes. Returns the same
    /// rectangle to allow chaining.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    private static TextLabel Label(Scene scene, GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color) =>
        Dress(TopLeft(scene, name, parent, position, box), text, size, TextAlignment.UpperLeft, color);

    /// <summary>A label filling its parent, inset from the sides.</summary>
    private static TextLabel FillLabel(Scene scene, GameObject parent, string text, float size, TextAlignment alignment, Color color)
    {
        var rt = Stretch(Place(scene, "Label", parent));
        // Must follow Stretch, which resets position and size. The offsets move the left and right
        // edges in by 24 each, so the label is 48 narrower than its parent.
        rt.OffsetMin = new Vector2(24, 0);
        rt.OffsetMax = new Vector2(-24, 0);
        return Dress(rt, text, size, alignment, color);
    }

    /// <summary>Labels only show text: touches go through to the control beneath.</summary>
    private static TextLabel Dress(RectTransform rt, string text, float size, TextAlignment alignment, Color color)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Adds the image, the button and its caption; the caller attaches the click listener to the
    /// returned button.
    /// </summary>
    private static Button ButtonWithLabel(Scene scene, GameObject parent, string name, string text, Vector2 position, Vector2 size)
    {
        var rt = TopLeft(scene, name, parent, position, size);
        rt.GameObject.AddComponent<Image>().Color = Accent;
        var button = rt.GameObject.AddComponent<Button>();
        FillLabel(scene, rt.GameObject, text, 44, TextAlignment.MiddleCenter, new Color(0.04f, 0.06f, 0.14f));
        return button;
    }

    private static Toggle ToggleWithLabel(Scene scene, GameObject parent, string name, string text, Vector2 position, ToggleGroup group)
    {
        var rt = TopLeft(scene, name, parent, position, new Vector2(400, 100));
        rt.GameObject.AddComponent<Image>().Color = Control;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = Place(scene, "Box", rt.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(56, 56));
        // Centres the box vertically: 56 in a height of 100 leaves 22 above and below. With the
        // top-left pivot from Place it would hang from the middle and stick out 6 at the bottom.
        box.Pivot = new Vector2(0, 0.5f);
        box.GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.08f, 0.16f);
        var mark = Stretch(Place(scene, "Checkmark", box.GameObject));
        // Shrinks the stretched mark by 20 each way, to 36 by 36 with a margin of 10 around it.
        mark.SizeDelta = new Vector2(-20, -20);
        var markImage = mark.GameObject.AddComponent<Image>();
        markImage.Color = Accent;
        markImage.RaycastTarget = false;
        toggle.Checkmark = markImage;
        var label = FillLabel(scene, rt.GameObject, text, 42, TextAlignment.MiddleLeft, Ink);
        // Replaces the usual inset of 24 so the text clears the box: 24 margin, 56 box, 24 gap.
        label.RectTransform.OffsetMin = new Vector2(104, 0);
        toggle.Group = group;
        return toggle;
    }

    private static InputField TextField(Scene scene, GameObject parent, Vector2 position, Vector2 size, int limit)
    {
        var rt = TopLeft(scene, "NameField", parent, position, size);
        rt.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.14f);
        var field = rt.GameObject.AddComponent<InputField>();
        var placeholder = FillLabel(scene, rt.GameObject, "Anonymous", 44, TextAlignment.MiddleLeft, Muted.WithAlpha(0.5f));
        // Typed text and placeholder fill the same area; the field is told below which label is
        // which.
        var text = FillLabel(scene, rt.GameObject, "", 44, TextAlignment.MiddleLeft, Ink);
        // Keeps a long entry on one line in a field that is one line high.
        text.IsWrapping = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.CaretColor = Accent;
        return field;
    }

    private static void ScrollList(Scene scene, GameObject parent, Vector2 position, Vector2 size, int rows)
    {
        const float rowHeight = 96f;
        const float barWidth = 36f;
        // The width is shared with the scrollbar: of 820, the view takes 768, then come a gap of
        // 16 and the bar's 36.
        var view = TopLeft(scene, "ListView", parent, position, new Vector2(size.X - barWidth - 16, size.Y));
        view.GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.08f, 0.16f);
        // Clips the rows to the view; without it the tall content would be drawn over the rest of
        // the panel.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();

        // Anchored along the view's top edge, so a width of 0 means as wide as the view, while the
        // height is the full 96 per row.
        var content = Place(scene, "Content", view.GameObject, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, rows * rowHeight));
        // The pivot on the top edge keeps the first row at the top of the view and lets the height
        // extend downwards.
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;

        for (var i = 0; i < rows; i++)
        {
            // Rows step down by 96 but are 90 high, which leaves a gap of 6. The row with i = 2
            // spans 192 to 282 below the content's top.
            var row = Place(scene, $"Row{i + 1}", content.GameObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -i * rowHeight), new Vector2(0, rowHeight - 6));
            row.Pivot = new Vector2(0.5f, 1);
            row.GameObject.AddComponent<Image>().Color = i % 2 == 0 ? Control : new Color(0.16f, 0.19f, 0.33f);
            var rowButton = row.GameObject.AddComponent<Button>();
            var label = FillLabel(scene, row.GameObject, RowText(i, isPicked: false), 38, TextAlignment.MiddleLeft, Ink);
            // A for loop has one variable shared by its closures. Without this copy a click would
            // read its final value, 30, and label the row as number 31. isPicked is declared
            // inside the loop for the same reason, one per row.
            var index = i;
            var isPicked = false;
            rowButton.OnClick.AddListener(() =>
            {
                isPicked = !isPicked;
                label.Text = RowText(index, isPicked);
            });
        }

        // A child of the panel and not of the view, so the mask does not clip it. Its x of 60 +
        // 820 - 36 = 844 ends it flush with the column at 880.
        var track = TopLeft(scene, "ListScrollbar", parent, new Vector2(position.X + size.X - barWidth, position.Y), new Vector2(barWidth, size.Y));
        track.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        var handle = Stretch(Place(scene, "Handle", track.GameObject));
        handle.GameObject.AddComponent<Image>().Color = Accent.WithAlpha(0.85f);
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        // With the direction running bottom to top, 1 is the upper end, so the list opens at its
        // first row. Set last, once the list and the bar are linked.
        bar.Value = 1f;
    }

    /// <summary>
    /// Gives both the starting text and the text after a click, so they keep one format. The index
    /// is zero-based and shown from one: 0 when picked gives "* Row 1 of the scrolled list".
    /// </summary>
    private static string RowText(int index, bool isPicked) =>
        string.Format(CultureInfo.InvariantCulture, "{0}Row {1} of the scrolled list", isPicked ? "* " : "", index + 1);
}

/// <summary>Shows and hides the sample screen with <see cref="UiSample.SwitchKey"/>.</summary>
public sealed class UiSampleSwitch : Component
{
    internal GameObject? Sample { get; set; }

    protected override void Update()
    {
        var input = Engine.GetService<InputSystem>();
        // The test for a new press gives one switch per press, however long the key is held.
        // Exists is checked before Sample is used, so an unset reference makes the key do nothing.
        if (input is not null && input.WasKeyPressed(UiSample.SwitchKey) && Sample.Exists())
        {
            // Reads the current state instead of remembering one, so the key stays in step with
            // the Close and corner buttons.
            Sample!.SetActive(!Sample.ActiveSelf);
        }
    }
}
