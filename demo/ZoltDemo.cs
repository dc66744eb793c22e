using System.Collections;
using System.Numerics;
using Gyrex.Content.Localization;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;
using Zolt.Localization;

namespace Gyrex.Demo;

/// <summary>
/// The screen framework in the real window: two screens of one group that slide in and out, a
/// stack of two popups over the dimming layer (a tap on the layer closes the top one), texts from
/// the localization table with a language switch, and touch effects for taps and holds.
/// Opened and closed with F3; the zolt demonstration opens it at start and plays a short tour.
/// </summary>
public static class ZoltDemo
{
    public const Key SwitchKey = Key.F3;
    internal const string Group = "zoltDemo";

    /// <summary>
    /// Adds the F3 switch over the running scene; the demonstration is built on the first press,
    /// so a scene that never opens it carries none of its objects. A touring demonstration
    /// replaces the scene by the field demonstration and opens at once.
    /// </summary>
    public static void Install(Engine engine, bool isTouring)
    {
        if (isTouring)
        {
            engine.LoadScene(_ => DemoScene.Build(engine));
        }
        var host = engine.Scene.CreateObject("ZoltDemoSwitch");
        host.AddComponent<ZoltDemoSwitch>(s => s.IsTouring = isTouring);
        if (isTouring)
        {
            host.GetComponent<ZoltDemoSwitch>()!.Open();
        }
    }

    internal static ZoltDemoParts Build(Engine engine)
    {
        var table = LocalizationTable.For(engine);
        var parts = ZoltDemoBuild.Build(engine, table);
        // The first screen of a group is only recorded by Show; it then slides in by itself.
        parts.Home.Show();
        parts.Home.SetEnable(true);
        return parts;
    }
}

internal sealed record ZoltDemoParts(GameObject Ui, GameObject Touches, MonoCanvas Home, MonoCanvas Second, PopupCanvas First, InteractablePopup Confirm, PopupBackground Background, LocalizedDataManager Table, ZoltDemoButtons Buttons);

/// <summary>The controls the tour taps, in the order it taps them.</summary>
internal sealed record ZoltDemoButtons(Button Next, Button Back, Button OpenPopup, Button Another, Button Language);

/// <summary>F3 shows and hides the demonstration; the tour pages and stacks popups on its own.</summary>
public sealed class ZoltDemoSwitch : Component
{
    internal ZoltDemoParts? Parts { get; set; }

    internal bool IsTouring { get; set; }

    protected override void Start()
    {
        if (IsTouring)
        {
            StartRoutine(Tour());
        }
    }

    internal void Open()
    {
        Parts ??= ZoltDemo.Build(Engine);
        Parts.Ui.SetActive(true);
        Parts.Touches.SetActive(true);
    }

    protected override void Update()
    {
        var input = Engine.GetService<InputSystem>();
        if (input is null || !input.WasKeyPressed(ZoltDemo.SwitchKey))
        {
            return;
        }
        if (Parts is { } parts && parts.Ui.ActiveSelf)
        {
            parts.Ui.SetActive(false);
            parts.Touches.SetActive(false);
            return;
        }
        Open();
    }

    /// <summary>
    /// Plays a finger through the real input system: touch effects, then every control of the
    /// demonstration in turn, closing the popups by tapping the dimming layer.
    /// </summary>
    private IEnumerator Tour()
    {
        var p = Parts!;
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.6f);
            yield return ScriptedTouches();
            yield return Wait.UnscaledSeconds(0.4f);
            yield return TapOn(p.Buttons.Next);
            yield return Wait.UnscaledSeconds(1.6f);
            yield return TapOn(p.Buttons.Back);
            yield return Wait.UnscaledSeconds(1.4f);
            yield return TapOn(p.Buttons.OpenPopup);
            yield return Wait.UnscaledSeconds(0.9f);
            yield return TapOn(p.Buttons.Another);
            yield return Wait.UnscaledSeconds(1.6f);
            yield return TapAt(DimLayerSpot);
            yield return Wait.UnscaledSeconds(1.0f);
            yield return TapAt(DimLayerSpot);
            yield return Wait.UnscaledSeconds(1.0f);
            yield return TapOn(p.Buttons.Language);
            yield return Wait.UnscaledSeconds(1.2f);
        }
    }

    // Low on the screen, clear of every popup: a tap there lands on the dimming layer.
    private static readonly Vector2 DimLayerSpot = new(0.5f, 0.14f);

    private IEnumerator TapOn(Button button) => TapAt(button.GetComponent<RectTransform>()!.ScreenRect.Center, isNormalised: false);

    private IEnumerator TapAt(Vector2 at, bool isNormalised = true)
    {
        yield return WhileClosed();
        if (ScriptedHand.Take(Engine) is not { } hand)
        {
            yield break;
        }
        hand.Script.TapPointer(isNormalised ? at * new Vector2(Engine.Screen.Width, Engine.Screen.Height) : at);
        yield return null;
        yield return null;
        hand.GiveBack();
    }

    /// <summary>The tour's finger rests while F3 has closed the demonstration.</summary>
    private IEnumerator WhileClosed()
    {
        while (Parts is { } parts && !parts.Ui.ActiveSelf)
        {
            yield return null;
        }
    }

    /// <summary>Taps and a circling hold played through the real input system, standing in for a finger.</summary>
    private IEnumerator ScriptedTouches()
    {
        yield return WhileClosed();
        if (ScriptedHand.Take(Engine) is not { } hand)
        {
            yield break;
        }
        var script = hand.Script;
        var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        foreach (var at in (Vector2[])[new(0.2f, 0.2f), new(0.75f, 0.12f), new(0.45f, 0.28f), new(0.85f, 0.25f), new(0.3f, 0.1f)])
        {
            script.TapPointer(at * size);
            yield return Wait.UnscaledSeconds(0.15f);
        }
        var centre = new Vector2(0.5f, 0.2f);
        script.PressPointer(centre * size);
        for (var angle = 0f; angle < MathF.Tau * 1.5f; angle += 0.12f)
        {
            script.MovePointer((centre + new Vector2(MathF.Cos(angle) * 0.3f, MathF.Sin(angle) * 0.1f)) * size);
            yield return null;
        }
        script.ReleasePointer();
        yield return null;
        hand.GiveBack();
    }

    /// <summary>A scripted hand put in place of the player's input for a gesture, and the player's input to give back after it.</summary>
    private sealed class ScriptedHand(InputSystem input, IInputSource player)
    {
        public ScriptedInputSource Script { get; } = new();

        /// <summary>The hand, already in place; null when the game has no input system.</summary>
        public static ScriptedHand? Take(Engine engine)
        {
            if (engine.GetService<InputSystem>() is not { } input)
            {
                return null;
            }
            var hand = new ScriptedHand(input, input.Source);
            input.Source = hand.Script;
            return hand;
        }

        public void GiveBack() => input.Source = player;
    }
}
