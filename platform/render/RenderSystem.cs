using System.Numerics;
using Gyrex.Platform.Collections;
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
    private long _overlaySequence;

    private RenderSystem(Engine engine) => _engine = engine;

    public static RenderSystem Create(Engine engine) => new(engine);

    public FramePhase Phase => FramePhase.Render;

    public int OrderInPhase => FrameOrder.Main;

    /// <summary>Where frames are drawn; null when running without a window.</summary>
    public IDrawSurface? Surface { get; set; }

    /// <summary>What a window draws beside the game's column when its shape differs (empty: plain black).</summary>
    public IReadOnlyList<SurroundLayer> Surround { get; set; } = [];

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
        using var snapshot = new PooledSnapshot<Renderer>(_renderers);
        var renderers = snapshot.Items;
        foreach (var r in renderers)
        {
            r.IsVisible = false;
        }

        DrawCameras(surface, renderers, overUi: false);
        if (surface is not null)
        {
            DrawOverlays(surface);
        }
        DrawCameras(surface, renderers, overUi: true);

        foreach (var r in renderers)
        {
            if (r.IsVisible && !r.HasBeenVisible && r.Exists())
            {
                r.HasBeenVisible = true;
                r.GameObject.Scene.NotifyFirstVisible(r.GameObject);
            }
        }
    }

    private void DrawCameras(IDrawSurface? surface, ReadOnlySpan<Renderer> renderers, bool overUi)
    {
        foreach (var camera in _engine.Service<WorldViews>().SortedByDepth())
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
            foreach (var r in renderers)
            {
                DrawOne(r, camera, surface, worldToScreen);
            }
        }
    }

    private void DrawOne(Renderer r, IWorldView camera, IDrawSurface? surface, in Matrix3x2 worldToScreen)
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
            _engine.Log.Error($"{r.GetType().Name} on '{r.GameObject.Name}' could not be drawn and is skipped: {e.Message}", r.GameObject.Name);
        }
    }

    private void DrawOverlays(IDrawSurface surface)
    {
        _overlays.Sort(s_overlayOrder);
        using var overlays = new PooledSnapshot<(IOverlayDrawer Drawer, long Sequence)>(_overlays);
        foreach (var (overlay, _) in overlays.Items)
        {
            try
            {
                overlay.Draw(surface);
            }
            catch (Exception e) when (_reportedOverlays.Add(overlay))
            {
                // Reported once; an overlay keeps being asked in case its state recovers.
                _engine.Log.Error($"Overlay {overlay.GetType().Name} failed to draw: {e}");
            }
            catch (Exception)
            {
            }
        }
    }
}
