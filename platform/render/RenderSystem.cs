using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Render;

/// <summary>
/// Draws the frame: for each enabled camera by depth, the world renderers it sees in sorting
/// order, then the overlays (UI canvases) in their order, then the cameras that draw over them.
/// Without a surface (headless) nothing is drawn, but visibility is still worked out so
/// first-visible callbacks fire the same way.
/// </summary>
public sealed class RenderSystem : IPlacedFrameSystem, IEngineService<RenderSystem>
{
    private static readonly Comparison<Renderer> s_byOrder = static (a, b) =>
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<(IOverlayDrawer Drawer, long Sequence)> s_overlayOrder = static (a, b) =>
    {
        var c = a.Drawer.Order.CompareTo(b.Drawer.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly Engine _engine;
    private readonly List<Renderer> _renderers = [];
    private readonly List<(IOverlayDrawer Drawer, long Sequence)> _overlays = [];
    private readonly HashSet<Renderer> _failed = [];
    private readonly HashSet<IOverlayDrawer> _reportedOverlays = [];
    private Renderer[] _snapshot = new Renderer[64];
    private IOverlayDrawer[] _overlaySnapshot = new IOverlayDrawer[8];
    private long _overlaySequence;

    private RenderSystem(Engine engine) => _engine = engine;

    public static RenderSystem Create(Engine engine) => new(engine);

    public FramePhase Phase => FramePhase.Render;

    public int OrderInPhase => FrameOrder.Main;

    /// <summary>Where frames are drawn; null when running without a window.</summary>
    public IDrawSurface? Surface { get; set; }

    /// <summary>Renderers drawn (or, headless, seen) in the last frame, over all cameras.</summary>
    public int DrawnCount { get; private set; }

    public int RendererCount => _renderers.Count;

    public void AddOverlay(IOverlayDrawer overlay)
    {
        foreach (var o in _overlays)
        {
            if (o.Drawer == overlay)
            {
                return;
            }
        }
        _overlays.Add((overlay, _overlaySequence++));
    }

    public void RemoveOverlay(IOverlayDrawer overlay)
    {
        for (var i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i].Drawer == overlay)
            {
                _overlays.RemoveAt(i);
                return;
            }
        }
    }

    internal void Register(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer)
    {
        _renderers.Remove(renderer);
        _failed.Remove(renderer);
    }

    public void RunPhase(FramePhase phase) => RenderFrame();

    /// <summary>Draws one frame onto <see cref="Surface"/> (if any) and fires first-visible callbacks.</summary>
    public void RenderFrame()
    {
        var surface = Surface;
        DrawnCount = 0;
        _renderers.Sort(s_byOrder);
        var count = _renderers.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Renderer[Math.Max(count, _snapshot.Length * 2)];
        }
        _renderers.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            _snapshot[i].IsVisible = false;
        }

        DrawCameras(surface, count, overUi: false);
        if (surface is not null)
        {
            DrawOverlays(surface);
        }
        DrawCameras(surface, count, overUi: true);

        for (var i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            if (r.IsVisible && !r.HasBeenVisible && r.Exists())
            {
                r.HasBeenVisible = true;
                r.GameObject.Scene.NotifyFirstVisible(r.GameObject);
            }
        }
        Array.Clear(_snapshot, 0, count);
    }

    private void DrawCameras(IDrawSurface? surface, int count, bool overUi)
    {
        foreach (var camera in _engine.Service<CameraRegistry>().SortedByDepth())
        {
            if (!camera.IsActiveAndEnabled || camera.DrawsOverUi != overUi)
            {
                continue;
            }
            if (surface is not null && camera.ClearsBackground)
            {
                surface.Clear(camera.BackgroundColor);
            }
            var worldToScreen = camera.WorldToScreenMatrix;
            for (var i = 0; i < count; i++)
            {
                DrawOne(_snapshot[i], camera, surface, worldToScreen);
            }
        }
    }

    private void DrawOne(Renderer r, Camera camera, IDrawSurface? surface, in Matrix3x2 worldToScreen)
    {
        if (!r.IsActiveAndEnabled || _failed.Contains(r))
        {
            return;
        }
        try
        {
            if (!r.IsSeenBy(camera))
            {
                return;
            }
            r.IsVisible = true;
            DrawnCount++;
            if (surface is not null)
            {
                r.Draw(surface, worldToScreen);
            }
        }
        catch (Exception e)
        {
            // One line, then the renderer is left out rather than failing every frame.
            _failed.Add(r);
            _engine.Log.Error($"{r.GetType().Name} on '{r.GameObject.Name}' could not be drawn and is skipped: {e.Message}", r.GameObject);
        }
    }

    private void DrawOverlays(IDrawSurface surface)
    {
        _overlays.Sort(s_overlayOrder);
        var n = _overlays.Count;
        if (_overlaySnapshot.Length < n)
        {
            _overlaySnapshot = new IOverlayDrawer[Math.Max(n, _overlaySnapshot.Length * 2)];
        }
        for (var i = 0; i < n; i++)
        {
            _overlaySnapshot[i] = _overlays[i].Drawer;
        }
        for (var i = 0; i < n; i++)
        {
            try
            {
                _overlaySnapshot[i].Draw(surface);
            }
            catch (Exception e) when (_reportedOverlays.Add(_overlaySnapshot[i]))
            {
                // Reported once; an overlay keeps being asked in case its state recovers.
                _engine.Log.Error($"Overlay {_overlaySnapshot[i].GetType().Name} failed to draw: {e}");
            }
            catch (Exception)
            {
            }
        }
        Array.Clear(_overlaySnapshot, 0, n);
    }
}
