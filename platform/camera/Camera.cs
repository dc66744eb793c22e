using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Cameras;

/// <summary>
/// An orthographic 2D camera. Its view is centred on its object's world x/y; the view's height
/// is twice <see cref="OrthographicSize"/> world units and its width follows the screen's aspect.
/// The camera does not turn or scale with its object: the game only ever moves cameras.
/// Screen coordinates are the engine's: pixels of the game viewport, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component, IWorldView
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"Camera '{Name}' needs a positive orthographic size, got {value}.");
    }

    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public int Depth { get; set; }

    /// <summary>Bit i set: renderers whose <see cref="Renderer.RenderLayer"/> is i are drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set the camera fills the viewport with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.05f);

    /// <summary>
    /// When set the camera draws after the user interface instead of before it, so what it sees
    /// (touch effects, for one) shows over panels and popups. Such cameras keep their depth order.
    /// </summary>
    public bool DrawsOverUi { get; set; }

    /// <summary>
    /// The first enabled camera tagged <see cref="MainCameraTag"/> of the engine, or else its first
    /// enabled camera; null when there is none.
    /// </summary>
    public static Camera? MainOf(Engine engine)
    {
        Camera? first = null;
        foreach (var view in engine.Service<WorldViews>().All)
        {
            if (view is not Camera camera)
            {
                continue;
            }
            if (camera.GameObject.CompareTag(MainCameraTag))
            {
                return camera;
            }
            first ??= camera;
        }
        return first;
    }

    /// <summary>World units per screen pixel is 1 / this.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * _orthographicSize);

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => _orthographicSize * ScreenWidth / ScreenHeight;

    private float ScreenWidth => Math.Max(1, Engine.Screen.Width);

    private float ScreenHeight => Math.Max(1, Engine.Screen.Height);

    /// <summary>World x/y to screen pixels (row-vector matrix, as System.Numerics uses).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            var p = Transform.Position;
            return new Matrix3x2(ppu, 0f, 0f, ppu, ScreenWidth * 0.5f - p.X * ppu, ScreenHeight * 0.5f - p.Y * ppu);
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var p = Transform.Position;
        return new Vector2((world.X - p.X) * ppu + ScreenWidth * 0.5f, (world.Y - p.Y) * ppu + ScreenHeight * 0.5f);
    }

    /// <summary>Screen pixels to a world point on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        var p = Transform.Position;
        return new Vector3((screen.X - ScreenWidth * 0.5f) / ppu + p.X, (screen.Y - ScreenHeight * 0.5f) / ppu + p.Y, 0f);
    }

    /// <summary>The world rectangle the camera sees: min x, min y, max x, max y.</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var hw = HalfWidth;
            return (p.X - hw, p.Y - _orthographicSize, p.X + hw, p.Y + _orthographicSize);
        }
    }

    protected internal override void OnEnable() => Engine.Service<WorldViews>().Add(this);

    protected internal override void OnDisable() => Engine.Service<WorldViews>().Remove(this);
}
