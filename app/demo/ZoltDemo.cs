using System.Collections;
using System.Numerics;
using Gyrex.Content.Localization;
using Gyrex.Game.Visual;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt;
using Zolt.EzCanvas;
using Zolt.Localization;

namespace Gyrex.App.Demo;

/// <summary>
/// The screen framework in the real window: two screens of one group that slide in and out, a
/// stack of two popups over the dimming layer (a tap on the layer closes the top one), texts from
/// the localization table with a language switch, and touch effects for taps and holds.
/// Opened and closed with F3; <c>GYREX_DEMO=zolt</c> opens it at start and plays a short tour.
/// </summary>
public static class ZoltDemo
{
    public const Key SwitchKey = Key.F3;
    public const string StartVariable = "GYREX_DEMO";
    internal const string Group = "zoltDemo";

    public static void Install(Engine engine)
    {
        var table = LocalizationTable.Load();
        var parts = ZoltDemoBuild.Build(engine, table);
        // The first screen of a group is only recorded by Show; it then slides in by itself.
        parts.Home.Show();
        parts.Home.SetEnable(true);
        var isOpenAtStart = Environment.GetEnvironmentVariable(StartVariable) == "zolt";
        parts.Ui.SetActive(isOpenAtStart);
        parts.Touches.SetActive(isOpenAtStart);
        var host = engine.Scene.CreateObject("ZoltDemoSwitch");
        host.AddComponent<ZoltDemoSwitch>(s =>
        {
            s.Parts = parts;
            s.IsTouring = isOpenAtStart;
        });
    }
}

internal sealed record ZoltDemoParts(GameObject Ui, GameObject Touches, MonoCanvas Home, MonoCanvas Second, PopupCanvas First, InteractablePopup Confirm, PopupBackground Background);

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

    protected override void Update()
    {
        var input = Engine.GetService<InputSystem>();
        if (Parts is null || input is null || !input.WasKeyPressed(ZoltDemo.SwitchKey))
        {
            return;
        }
        var isOpen = !Parts.Ui.ActiveSelf;
        Parts.Ui.SetActive(isOpen);
        Parts.Touches.SetActive(isOpen);
    }

    private IEnumerator Tour()
    {
        var p = Parts!;
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.6f);
            yield return ScriptedTouches();
            yield return Wait.UnscaledSeconds(0.4f);
            p.Second.Show();
            yield return Wait.UnscaledSeconds(1.6f);
            p.First.Show();
            yield return Wait.UnscaledSeconds(0.7f);
            p.Confirm.Show();
            yield return Wait.UnscaledSeconds(1.6f);
            p.Background.BackgroundMeshClicked();
            yield return Wait.UnscaledSeconds(0.9f);
            p.Background.BackgroundMeshClicked();
            yield return Wait.UnscaledSeconds(0.9f);
            MonoCanvas.ReturnToPreviousMenu(ZoltDemo.Group);
            yield return Wait.UnscaledSeconds(1.2f);
        }
    }

    /// <summary>Taps and a circling hold played through the real input system, standing in for a finger.</summary>
    private IEnumerator ScriptedTouches()
    {
        var input = Engine.GetService<InputSystem>();
        if (input is null)
        {
            yield break;
        }
        var player = input.Source;
        var script = new ScriptedInputSource();
        input.Source = script;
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
        input.Source = player;
    }
}
