using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Zolt.Tests.Canvas;

/// <summary>
/// A portrait screen of the reference size (one canvas unit is one pixel) with scripted input,
/// the event system and a root canvas; canvases are built as a scene load would build them.
/// </summary>
internal sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(float frameSeconds = 0.25f)
    {
        Game = new Game(frameSeconds);
        Engine.Screen.Width = 1080;
        Engine.Screen.Height = 1920;
        Input = new ScriptedInputSource();
        Engine.Service<InputSystem>().UseSource(Input);
        Engine.Service<EventSystem>();
        using (Engine.Scene.DeferLifecycle())
        {
            Root = Engine.Scene.CreateObject("Canvas");
            Root.AddComponent<Gyrex.Platform.Ui.Canvas>();
            Root.AddComponent<RectTransform>();
        }
    }

    public Game Game { get; }

    public Gyrex.Platform.Engine Engine => Game.Engine;

    public ScriptedInputSource Input { get; }

    public GameObject Root { get; }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A full-screen canvas of type T whose stored appearance agrees with <paramref name="shown"/>.</summary>
    public T Make<T>(string name, bool shown, float? maxDur = null, GameObject? parent = null, Action<T>? configure = null, Action<BasicTransition>? transition = null)
        where T : BaseCanvas, new()
    {
        using (Engine.Scene.DeferLifecycle())
        {
            var obj = Engine.Scene.CreateObject(name, parent ?? Root);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            var group = obj.AddComponent<CanvasGroup>();
            group.Alpha = shown ? 1f : 0f;
            group.Interactable = shown;
            group.BlocksRaycasts = shown;
            var canvas = obj.AddComponent<T>();
            canvas.canvasGroup = group;
            canvas.m_Enable = shown;
            configure?.Invoke(canvas);
            if (maxDur is { } duration)
            {
                var basic = obj.AddComponent<BasicTransition>();
                basic.maxDur = duration;
                transition?.Invoke(basic);
            }
            return canvas;
        }
    }

    public PopupBackground MakeBackground(Action<PopupBackground>? configure = null)
    {
        using (Engine.Scene.DeferLifecycle())
        {
            var obj = Engine.Scene.CreateObject("Popups", Root);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            var background = obj.AddComponent<PopupBackground>();
            configure?.Invoke(background);
            return background;
        }
    }

    /// <summary>A real tap through input and the event system: press for a frame, release for a frame.</summary>
    public void Tap(float x, float y)
    {
        Input.PressPointer(new Vector2(x, y));
        Step();
        Input.ReleasePointer();
        Step();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Records the four notifications with the <see cref="BaseCanvas.Enable"/> each subscriber saw.</summary>
internal sealed class Notifications
{
    public Notifications(BaseCanvas canvas)
    {
        canvas.onShowStart += c => Seen.Add($"show-start:{c.Enable}");
        canvas.onShowFinished += c => Seen.Add($"show-finished:{c.Enable}");
        canvas.onHideStart += c => Seen.Add($"hide-start:{c.Enable}");
        canvas.onHideFinished += c => Seen.Add($"hide-finished:{c.Enable}");
    }

    public List<string> Seen { get; } = [];
}
