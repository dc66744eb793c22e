using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// The engine's root canvases: draws them above the world and finds what a touch hits.
/// Lower sort orders draw first; equal ones in hierarchy order. Within a canvas, a parent draws
/// before its children and siblings in order, so hit-testing walks the same tree backwards.
/// </summary>
public sealed class UiCanvases : IOverlayDrawer, IEngineService<UiCanvases>
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<GameObject> _chainA = [];
    private readonly List<GameObject> _chainB = [];
    private readonly UiDrawContext _context = new();
    private readonly HashSet<Graphic> _failed = [];
    private SurfaceTextMeasurer? _surfaceMeasurer;

    private UiCanvases(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Draws after the world (but under cameras that draw over the screens); overlays with higher orders (debug text) go above.</summary>
    public int Order => 1000;

    /// <summary>How text is measured: through the last surface drawn on, approximately before that.</summary>
    public ITextMeasurer Measurer => (ITextMeasurer?)_surfaceMeasurer ?? ApproximateTextMeasurer.Instance;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static UiCanvases Create(Engine engine)
    {
        var created = new UiCanvases(engine);
        var render = engine.Service<RenderSystem>();
        render.AddOverlay(created);
        // Without a surface nothing is drawn, yet first-visible callbacks must still come.
        engine.AddSystem(new HeadlessVisibility(created, render));
        // A canvas is of little use without touches: the first one brings the event system.
        engine.Service<EventSystem>();
        return created;
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Draws every root canvas onto the surface, in canvas order.</summary>
    public void Draw(IDrawSurface surface)
    {
        if (_surfaceMeasurer is null || !ReferenceEquals(_surfaceMeasurer.Surface, surface))
        {
            _surfaceMeasurer = new SurfaceTextMeasurer(surface);
        }
        SortCanvases();
        _context.Surface = surface;
        _context.Measurer = _surfaceMeasurer;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested)
            {
                continue;
            }
            _context.CanvasToScreen = canvas.CanvasToScreen;
            _context.ScaleFactor = canvas.ScaleFactor;
            DrawObject(canvas.GameObject, GroupState.Open);
        }
    }

    /// <summary>Walks the canvases as drawing would, only to raise first-visible callbacks.</summary>
    internal void Visit()
    {
        SortCanvases();
        _context.Surface = null!;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && !canvas.IsNested)
            {
                VisitObject(canvas.GameObject, GroupState.Open);
            }
        }
    }

    private static void VisitObject(GameObject obj, GroupState state)
    {
        state = GroupState.Apply(obj, state);
        var components = obj.Components;
        if (state.Alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                {
                    g.MarkVisible();
                }
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                VisitObject(child, state);
            }
        }
    }

    private sealed class HeadlessVisibility(UiCanvases canvases, RenderSystem render) : IPlacedFrameSystem
    {
        public FramePhase Phase => FramePhase.Render;

        public int OrderInPhase => FrameOrder.AfterDrawing;

        public void RunPhase(FramePhase phase)
        {
            if (render.Surface is null)
            {
                canvases.Visit();
            }
        }
    }

    private void DrawObject(GameObject obj, GroupState state)
    {
        state = GroupState.Apply(obj, state);
        var components = obj.Components;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask m && m.Enabled)
            {
                mask = m;
                break;
            }
        }
        _context.Alpha = state.Alpha;
        if (mask is not null)
        {
            _context.PushClip(mask.RectTransform);
        }
        if (state.Alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                {
                    DrawGraphic(g);
                }
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                DrawObject(child, state);
            }
        }
        if (mask is not null)
        {
            _context.PopClip();
        }
    }

    private void DrawGraphic(Graphic g)
    {
        if (_failed.Count > 0 && _failed.Contains(g))
        {
            return;
        }
        try
        {
            g.DrawFrom(_context);
        }
        catch (Exception e)
        {
            // One line, then the graphic is left out rather than failing (and logging) every frame.
            _failed.Add(g);
            Engine.Log.Error($"{g.GetType().Name} on '{g.GameObject.Name}' could not be drawn and is skipped: {e}", g.GameObject.Name);
        }
    }

    /// <summary>
    /// The topmost graphic under a screen point that touches may hit: a raycast target on an
    /// active object whose canvas groups all block touches, inside every mask above it.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested)
            {
                continue;
            }
            var scale = canvas.ScaleFactor;
            var canvasPoint = screenPoint / scale;
            var hit = RaycastObject(canvas.GameObject, GroupState.Open, canvasPoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static Graphic? RaycastObject(GameObject obj, GroupState state, Vector2 point)
    {
        state = GroupState.Apply(obj, state);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask m && m.Enabled && !m.RectTransform.ContainsCanvasPoint(point))
            {
                return null;
            }
        }
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            var hit = RaycastObject(child, state, point);
            if (hit is not null)
            {
                return hit;
            }
        }
        if (!state.IsBlockingRaycasts)
        {
            return null;
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed
                && g.RectTransform.CanvasPointToLocal(point, out var local) && g.HitsLocalPoint(local))
            {
                return g;
            }
        }
        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always already in order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }
        return CompareHierarchy(a.GameObject, b.GameObject);
    }

    /// <summary>Depth-first order of two objects in the scene (negative when a comes first).</summary>
    private int CompareHierarchy(GameObject a, GameObject b)
    {
        if (a == b)
        {
            return 0;
        }
        FillChain(a, _chainA);
        FillChain(b, _chainB);
        var n = Math.Min(_chainA.Count, _chainB.Count);
        for (var i = 0; i < n; i++)
        {
            if (_chainA[i] != _chainB[i])
            {
                return _chainA[i].SiblingIndex.CompareTo(_chainB[i].SiblingIndex);
            }
        }
        return _chainA.Count.CompareTo(_chainB.Count);
    }

    private static void FillChain(GameObject obj, List<GameObject> chain)
    {
        chain.Clear();
        for (var o = obj; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }
        chain.Reverse();
    }
}
