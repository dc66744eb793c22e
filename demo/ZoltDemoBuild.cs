/*
 * Assembles the demo's object tree in code: a canvas holding two screens, a footer and two popups,
 * and beside it a touch-effect layer with its own camera. Build is the entry point; it creates the
 * containers, fills them through the private factory helpers and wires the clicks that move
 * between screens and popups. Creation order decides what is drawn on top, so screens, footer and
 * popups must keep their sequence. Waking is deferred for the length of Build, which lets the
 * helpers add a component first and set its fields afterwards.
 */
using System.Numerics;
using Gyrex.Content.Kit;
using Gyrex.Game.Visual;
using Gyrex.Platform;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt;
using Zolt.EzCanvas;
using Zolt.Localization;

namespace Gyrex.Demo;

/// <summary>Builds the demonstration's objects as a scene load would: every field set before any of them wakes.</summary>
internal static class ZoltDemoBuild
{
    /// <summary>
    /// The fourth number is alpha: panels let a little of what is behind them through, popups
    /// almost nothing.
    /// </summary>
    private static readonly Color Panel = new(0.09f, 0.11f, 0.24f, 0.93f);
    private static readonly Color PanelAlt = new(0.20f, 0.08f, 0.26f, 0.93f);
    private static readonly Color PopupColor = new(0.12f, 0.16f, 0.32f, 0.98f);
    private static readonly Color Accent = new(0.36f, 0.78f, 1.00f);
    private static readonly Color Warm = new(1.00f, 0.62f, 0.30f);
    private static readonly Color Ink = new(0.93f, 0.95f, 1.00f);
    /// <summary>
    /// Caption colour for the buttons, whose faces are the lighter Accent, Warm and Muted.
    /// </summary>
    private static readonly Color Dark = new(0.04f, 0.06f, 0.14f);
    private static readonly Color Muted = new(0.66f, 0.72f, 0.90f);

    // Far from the playing field, so the main camera never sees the touch effects.
    private static readonly Vector3 TouchLayerOrigin = new(1000f, 1000f, 0f);

    public static ZoltDemoParts Build(Engine engine, LocalizedDataManager table)
    {
        var scene = engine.Scene;
        // The scope ends when Build returns, after the last field is set and the parts are
        // gathered. Anything that relies on a component having woken cannot run inside this
        // method.
        using var _ = scene.DeferLifecycle();

        var ui = scene.CreateObject("ZoltDemo");
        ui.AddComponent<RectTransform>();
        ui.AddComponent<Gyrex.Platform.Ui.Canvas>().SortOrder = 110;

        var screens = WidgetKit.Stretch(scene.CreateObject("Screens", ui));
        // Both screens start hidden and Build shows neither, so opening the first one is left to
        // the holder of the returned parts.
        var home = Screen(scene, screens.GameObject, "Home", Panel, isShown: false);
        var second = Screen(scene, screens.GameObject, "Second", PanelAlt, isShown: false);

        // Before the popups, so the dimming layer covers the hint too.
        var footer = Label(scene, ui, "Footer", "F3 closes  ·  tap or hold anywhere for touch effects", 34, new Vector2(0f, -860f), new Vector2(1000f, 60f), Muted);
        footer.GameObject.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 0.5f);

        // Added after the screens, so popups and their dimming layer are drawn above them.
        var popupsObject = scene.CreateObject("Popups", ui);
        WidgetKit.Stretch(popupsObject);
        var background = popupsObject.AddComponent<PopupBackground>();
        // Created before the confirm popup, so that one is drawn over it. The first spans y -120
        // to 360 and the second -320 to 160, which leaves the top 200 units of the first visible
        // above the second.
        var first = Popup<PopupCanvas>(scene, popupsObject, "FirstPopup", new Vector2(0f, 120f));
        var confirm = Popup<InteractablePopup>(scene, popupsObject, "ConfirmPopup", new Vector2(60f, -80f));

        // Home screen.
        Localized(scene, home.GameObject, table, "home_title", 110, new Vector2(0f, 230f), new Vector2(820f, 140f), Accent);
        Localized(scene, home.GameObject, table, "home_subtitle", 40, new Vector2(0f, 120f), new Vector2(820f, 70f), Muted);
        // Two 380-wide buttons at x -210 and 210 span -400 to -20 and 20 to 400: a gap of 40,
        // inside the 920-wide panel.
        var next = Button(scene, home.GameObject, "Next", "Next screen  >", new Vector2(-210f, -40f), Accent);
        // Home gets no Hide call here; the two screens are tied together only by the group that
        // Screen gives them.
        next.OnClick.AddListener(() => second.Show());
        var openPopup = Button(scene, home.GameObject, "OpenPopup", "Open popup", new Vector2(210f, -40f), Warm);
        openPopup.OnClick.AddListener(() => first.Show());
        openPopup.GameObject.AddComponent<ZoomUpAnimation>().scaleRatio = 1.06f;
        var language = Button(scene, home.GameObject, "Language", "English / 日本語", new Vector2(0f, -200f), Muted);
        // Any language other than English switches to English, so the toggle recovers from an
        // unexpected ID. Only texts made by Localized follow the change; those made by Label and
        // Button are fixed.
        language.OnClick.AddListener(() => table.defaultLanguageID = table.defaultLanguageID == "English" ? "Japanese" : "English");

        // Second screen.
        Localized(scene, second.GameObject, table, "shop_title", 100, new Vector2(0f, 230f), new Vector2(820f, 130f), Warm);
        Label(scene, second.GameObject, "Hint", "Slid in after the home screen hid", 40, new Vector2(0f, 110f), new Vector2(820f, 70f), Muted);
        var back = LocalizedButton(scene, second.GameObject, table, "shop_back", new Vector2(0f, -80f), Accent);
        // Goes back by group instead of naming the home screen, so it depends on both screens
        // carrying ZoltDemo.Group.
        back.OnClick.AddListener(() => MonoCanvas.ReturnToPreviousMenu(ZoltDemo.Group));

        // First popup: opens a second one over it.
        Localized(scene, first.GameObject, table, "settings_title", 72, new Vector2(0f, 150f), new Vector2(640f, 100f), Ink);
        Label(scene, first.GameObject, "Hint", "Tap the dim layer to close the top popup", 34, new Vector2(0f, 50f), new Vector2(640f, 60f), Muted);
        var another = Button(scene, first.GameObject, "Another", "Open another", new Vector2(0f, -110f), Warm);
        another.OnClick.AddListener(() => confirm.Show());

        // Second popup: keyed buttons, each closing it through its key.
        Localized(scene, confirm.GameObject, table, "continue_title", 72, new Vector2(0f, 150f), new Vector2(640f, 100f), Ink);
        // The narrower width makes the pair fit: at x -160 and 160 the buttons span -300 to -20
        // and 20 to 300. The default width of 380 would make them overlap by 60.
        var ok = LocalizedButton(scene, confirm.GameObject, table, "pause_resume", new Vector2(-160f, -110f), Accent, width: 280f);
        var cancel = LocalizedButton(scene, confirm.GameObject, table, "continue_no_thanks", new Vector2(160f, -110f), Muted, width: 280f);
        // Each message must equal a key passed to onInteract below; that string is the only link
        // between a button and its action.
        confirm.interactableButtons = [new InteractableButton { message = "ok", button = ok }, new InteractableButton { message = "cancel", button = cancel }];
        // Both answers hide just this popup, so the first one stays open beneath it.
        confirm.onInteract("ok", () => confirm.Hide()).onInteract("cancel", () => confirm.Hide());

        var touches = TouchLayer(scene);
        // The five buttons share one type, as do the two screens, so arguments in the wrong order
        // would still compile.
        return new ZoltDemoParts(ui, touches, home, second, first, confirm, background, table, new ZoltDemoButtons(next, back, openPopup, another, language));
    }

    private static MonoCanvas Screen(Scene scene, GameObject parent, string name, Color color, bool isShown)
    {
        // This resting position is repeated as the height of the slide's start below. Change both
        // together, or the panel will enter diagonally instead of level.
        var rect = Centered(scene, parent, name, new Vector2(0f, 200f), new Vector2(920f, 760f));
        rect.GameObject.AddComponent<Image>().Color = color;
        var canvas = WidgetKit.Canvas<MonoCanvas>(rect.GameObject, isShown);
        canvas.monoGroup = ZoltDemo.Group;
        var transition = rect.GameObject.AddComponent<BasicTransition>();
        transition.maxDur = 0.45f;
        transition.slideAnimation.isEnabled = true;
        // Absolute start of the slide: off to the right of the screen, at the panel's own height.
        transition.slideAnimation.anchoredPosition = new Vector2(1100f, 200f);
        return canvas;
    }

    /// <summary>
    /// Returns the concrete popup type, which is what lets Build set the keyed buttons of the
    /// InteractablePopup without a cast.
    /// </summary>
    private static T Popup<T>(Scene scene, GameObject parent, string name, Vector2 position) where T : PopupCanvas, new()
    {
        var rect = Centered(scene, parent, name, position, new Vector2(760f, 480f));
        rect.GameObject.AddComponent<Image>().Color = PopupColor;
        var popup = WidgetKit.Canvas<T>(rect.GameObject, isShown: false);
        var transition = rect.GameObject.AddComponent<BasicTransition>();
        transition.maxDur = 0.3f;
        transition.sizeAnimation.isEnabled = true;
        transition.sizeAnimation.inactiveSize = new Vector2(0.7f, 0.7f);
        return popup;
    }

    /// <summary>
    /// Positions are offsets from the middle of the parent, so moving a panel carries its contents
    /// along.
    /// </summary>
    private static RectTransform Centered(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size) =>
        WidgetKit.Place(scene.CreateObject(name, parent), Anchor.Middle, position, size);

    private static TextLabel Label(Scene scene, GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var label = Centered(scene, parent, name, position, box).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        // Text takes no touches, so a tap on it reaches whatever lies beneath.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label fed by a string injector, optionally on a coloured plate (a button face).</summary>
    private static TextLabel Localized(Scene scene, GameObject parent, LocalizedDataManager table, string key, float size, Vector2 position, Vector2 box, Color color, Color? plate = null)
    {
        // The key also names the object, so the tree shows which entry feeds which label.
        var rect = Centered(scene, parent, key, position, box);
        var host = rect.GameObject;
        if (plate is { } face)
        {
            host.AddComponent<Image>().Color = face;
            // With a plate, the text moves to a stretched child and the plate keeps the image.
            // LocalizedButton relies on this extra level to find the plate again.
            host = scene.CreateObject("Text", host);
            WidgetKit.Stretch(host);
        }
        var label = host.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        var injector = host.AddComponent<LocalizedStringInjector>();
        injector.source = table;
        injector._keyID = key;
        // The label gets its text only through this event; until the injector raises it, no
        // caption has been set.
        injector.stringChanged.AddListener(text => label.Text = text);
        return label;
    }

    /// <summary>A button whose caption comes from the table; the button sits on the plate, which takes the touches.</summary>
    private static Button LocalizedButton(Scene scene, GameObject parent, LocalizedDataManager table, string key, Vector2 position, Color face, float width = 380f)
    {
        var caption = Localized(scene, parent, table, key, 44, position, new Vector2(width, 110f), Dark, face);
        // The caption's parent is the plate only because a face colour is passed above. Without
        // one, the parent would be the surrounding panel and the button would land there.
        return caption.GameObject.Parent!.AddComponent<Button>();
    }

    /// <summary>
    /// The counterpart of LocalizedButton for fixed text, with the same size and the same layout of
    /// a plate with a stretched caption on it.
    /// </summary>
    private static Button Button(Scene scene, GameObject parent, string name, string text, Vector2 position, Color face)
    {
        var rect = Centered(scene, parent, name, position, new Vector2(380f, 110f));
        rect.GameObject.AddComponent<Image>().Color = face;
        var button = rect.GameObject.AddComponent<Button>();
        var label = scene.CreateObject("Text", rect.GameObject);
        WidgetKit.Stretch(label);
        var caption = label.AddComponent<TextLabel>();
        caption.Text = text;
        caption.FontSize = 42;
        caption.Color = Dark;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.RaycastTarget = false;
        return button;
    }

    private static GameObject TouchLayer(Scene scene)
    {
        var root = scene.CreateObject("ZoltTouches");
        // The camera and the hold effect are children of this root, so they move away from the
        // playing field with it.
        root.Transform.LocalPosition = TouchLayerOrigin;
        var cameraObject = scene.CreateObject("TouchCamera", root);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Depth = 10;
        // Leaves the picture already drawn in place, so the effects appear over the game and the
        // UI instead of replacing them.
        camera.ClearsBackground = false;
        camera.DrawsOverUi = true;

        // Sizes in the touch camera's units: 96 pixels each in the default window.
        var hold = scene.CreateObject("HoldEffect", root).AddComponent<ParticleSystem>();
        // Starts silent; the detector receives this system below and the stream needs its emission
        // switched on to be seen.
        hold.IsEmissionEnabled = false;
        hold.RateOverTime = 140f;
        hold.StartLifetime = new FloatRange(0.35f, 0.6f);
        hold.StartSpeed = new FloatRange(0.3f, 1.2f);
        hold.StartSize = new FloatRange(0.3f, 0.5f);
        hold.EndSize = 0.05f;
        hold.StartColor = Warm;
        // Fades to the same colour at zero alpha, so particles vanish without shifting hue.
        hold.EndColor = Warm.WithAlpha(0f);
        // Particles stay where they were emitted, leaving a trail when the emitter moves.
        hold.SimulationSpace = SimulationSpace.World;
        hold.SortingOrder = 50;

        var detector = root.AddComponent<TouchDetector>();
        detector.uiCamera = camera;
        detector.holdEffect = hold;
        // Unlike the hold effect, which is one object built now, the tap effect is handed over as
        // a recipe that configures whatever object it is given.
        detector.tapEffect = new ObjectTemplate("TapEffect", o =>
        {
            var tap = o.AddComponent<ParticleSystem>();
            tap.IsLooping = false;
            tap.Duration = 0.1f;
            // No steady stream: the 36 particles come from the single burst at time zero, and the
            // last of them is gone 0.6 seconds later.
            tap.RateOverTime = 0f;
            tap.Bursts.Add(new ParticleBurst(0f, 36));
            tap.StartLifetime = new FloatRange(0.35f, 0.6f);
            tap.StartSpeed = new FloatRange(2f, 4.5f);
            tap.StartSize = new FloatRange(0.3f, 0.5f);
            tap.EndSize = 0.05f;
            tap.StartColor = Accent;
            tap.EndColor = Accent.WithAlpha(0f);
            tap.SpeedKeptPerSecond = 0.15f;
            tap.StopAction = ParticleStopAction.Hide;
            // Above the hold effect's 50, so a tap's burst is drawn over the stream.
            tap.SortingOrder = 60;
        });
        return root;
    }
}
