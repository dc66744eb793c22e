/*
 * Sets up an engine without a real window or device, and records what the UI draws. A test creates
 * a UiFixture, adds objects with the Box helpers, feeds input through Input, Tap or Drag, and
 * advances time with Frame. Draw renders the canvases into a new RecordingUiSurface, whose Calls
 * list the test then inspects. Drawing does not advance time, and Frame does not fill a recording.
 */
using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

/// <summary>
/// An engine with a screen the size of the reference resolution (one canvas unit = one pixel),
/// scripted input, the event system and one root canvas.
/// </summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Engine = new Engine();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Input = new ScriptedInputSource();
        Engine.Service<InputSystem>().UseSource(Input);
        Events = Engine.Service<EventSystem>();
        // Holds lifecycle work back until the canvas object has both its Canvas and its
        // RectTransform, as the Canvas is added first.
        using (Engine.Scene.DeferLifecycle())
        {
            CanvasObject = Engine.Scene.CreateObject("Canvas");
            Canvas = CanvasObject.AddComponent<Canvas>();
            CanvasObject.AddComponent<RectTransform>();
        }
    }

    public Engine Engine { get; }

    public ScriptedInputSource Input { get; }

    public EventSystem Events { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiCanvases Canvases => Engine.Service<UiCanvases>();

    /// <summary>A child rectangle anchored at its parent's bottom-left, pivot bottom-left, placed at (x, y).</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        // Without a parent the object goes directly under the canvas, so x and y are then canvas
        // coordinates; otherwise they count from the parent's bottom-left corner.
        var obj = Engine.Scene.CreateObject(name, parent ?? CanvasObject);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        // As both anchors are the same point, the size delta is the full size and does not depend
        // on the parent.
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public Image ImageBox(string name, float x, float y, float w, float h, GameObject? parent = null) =>
        Box(name, x, y, w, h, parent).GameObject.AddComponent<Image>();

    public Button ButtonBox(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var image = ImageBox(name, x, y, w, h, parent);
        return image.GameObject.AddComponent<Button>();
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // A fixed step makes time predictable: 12 frames are 0.2 s.
            Engine.Frame(1.0 / 60.0);
        }
    }

    /// <summary>Press at a point, one frame, release, one frame.</summary>
    public void Tap(float x, float y)
    {
        Input.PressPointer(new Vector2(x, y));
        Frame();
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>
    /// Runs steps + 2 frames: one for the press, one for each move and one for the release. From y
    /// = 200 to 500 in 5 steps the pointer goes 260, 320, 380, 440, 500, so the last move lands on
    /// the target before the release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.PressPointer(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            // The cast matters: integer division would give 0 for each step but the last.
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>
    /// Each call starts an empty recording, so two draws can be compared separately.
    /// </summary>
    public RecordingUiSurface Draw()
    {
        var surface = new RecordingUiSurface(Engine.Screen.Width, Engine.Screen.Height);
        Canvases.Draw(surface);
        return surface;
    }
}

/// <summary>Writes down every drawing call; measures text like the headless measurer.</summary>
internal sealed class RecordingUiSurface(int width, int height) : IDrawSurface
{
    /// <summary>
    /// Calls stay in drawing order. Matrix holds the origin in M31 and M32; clip and unclip entries
    /// leave it at its default and carry no position there.
    /// </summary>
    public readonly List<(string Kind, string Text, Matrix3x2 Matrix, Color Color)> Calls = [];

    public int Width => width;

    public int Height => height;

    public readonly List<Sprite> Sprites = [];

    public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint)
    {
        Calls.Add(("sprite", sprite.Name, unitToScreen, tint));
        Sprites.Add(sprite);
    }

    public void FillQuad(in Matrix3x2 unitToScreen, Color color) => Calls.Add(("quad", "", unitToScreen, color));

    /// <summary>
    /// The position is stored as a translation so that text can be read like the other calls; the
    /// pixel size is not kept.
    /// </summary>
    public void DrawText(string text, Vector2 position, float pixelSize, Color color) => Calls.Add(("text", text, Matrix3x2.CreateTranslation(position), color));

    public Vector2 MeasureText(string text, float pixelSize) => ApproximateTextMeasurer.Instance.Measure(text, pixelSize);

    /// <summary>
    /// The rectangle is kept as text with at most one decimal, so tests compare against strings
    /// such as "100,100,400,500".
    /// </summary>
    public void PushClip(float x, float y, float width, float height) =>
        Calls.Add(("clip", $"{x:0.#},{y:0.#},{width:0.#},{height:0.#}", default, default));

    public void PopClip() => Calls.Add(("unclip", "", default, default));

    /// <summary>Screen position of the bottom-left corner of each filled quad, in drawing order.</summary>
    public List<Vector2> QuadOrigins() => Calls.Where(c => c.Kind == "quad").Select(c => new Vector2(c.Matrix.M31, c.Matrix.M32)).ToList();
}
