using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

public enum ScrollMovement
{
    /// <summary>The content never leaves the viewport's edges: it stops at its ends.</summary>
    Clamped,
    /// <summary>The content moves freely.</summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, usually larger than it)
/// moves under drags and the wheel, clamped so that no gap opens at either end; a content smaller
/// than the viewport rests at its top-left. The viewport clips its subtree when it carries a
/// <see cref="RectMask"/>. Normalised positions run 0..1: 0 shows the bottom (left) end, 1 the top
/// (right) end. Linked scrollbars follow the view and move it.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Scrollbar? _verticalScrollbar;
    private Scrollbar? _horizontalScrollbar;
    private Vector2 _velocity;
    private bool _isDragging;
    private bool _isUpdatingBars;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => _viewport is { IsDestroyed: false } v ? v : RectTransform;
        set => _viewport = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>True: the content glides on after a drag and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public Vector2 Velocity => _velocity;

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => LinkBar(ref _verticalScrollbar, value, OnVerticalBar);
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => LinkBar(ref _horizontalScrollbar, value, OnHorizontalBar);
    }

    /// <summary>0 = the bottom end of the content in view, 1 = its top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 = the left end of the content in view, 1 = its right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Scrolls just far enough that a rectangle of the content (screen pixels) lies inside the
    /// viewport, as focus moving onto a row below the fold needs; one larger than the viewport
    /// shows its top (or left) end.
    /// </summary>
    public void Reveal(UiRect screenRect)
    {
        if (Content is null)
        {
            return;
        }
        var view = Viewport.ScreenRect;
        var shift = Vector2.Zero;
        // The content moves opposite to the way the eye must travel: a row below the view comes up.
        if (screenRect.YMax > view.YMax || screenRect.Height > view.Height)
        {
            shift.Y = view.YMax - screenRect.YMax;
        }
        else if (screenRect.Y < view.Y)
        {
            shift.Y = view.Y - screenRect.Y;
        }
        if (screenRect.X < view.X || screenRect.Width > view.Width)
        {
            shift.X = view.X - screenRect.X;
        }
        else if (screenRect.XMax > view.XMax)
        {
            shift.X = view.XMax - screenRect.XMax;
        }
        if (shift != Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            Move(ScreenDeltaToViewport(shift));
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _isDragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_isDragging || Content is null)
        {
            return;
        }
        var delta = ScreenDeltaToViewport(e.Delta);
        Move(delta);
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            // Smoothed, so one jittery frame does not decide the glide.
            _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData e) => _isDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !(Vertical || Horizontal))
        {
            return;
        }
        _velocity = Vector2.Zero;
        // A wheel turned away from the user (positive) brings the earlier (upper) content into view.
        var step = -e.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0f, step) : new Vector2(-step, 0f), isAnyAxis: true);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        if (!_isDragging && Inertia && _velocity != Vector2.Zero)
        {
            var dt = Engine.Time.UnscaledDeltaTime;
            Move(_velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f)
            {
                _velocity = Vector2.Zero;
            }
        }
        else if (!_isDragging && !Inertia)
        {
            _velocity = Vector2.Zero;
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            Clamp();
        }
        UpdateBars();
    }

    /// <summary>Moves the content by a viewport-local offset along the enabled axes, then clamps.</summary>
    private void Move(Vector2 delta, bool isAnyAxis = false)
    {
        var content = Content!;
        if (!isAnyAxis)
        {
            delta = new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        }
        if (delta == Vector2.Zero)
        {
            return;
        }
        var before = content.AnchoredPosition;
        content.AnchoredPosition = before + delta;
        if (MovementType == ScrollMovement.Clamped)
        {
            Clamp();
        }
        if (content.AnchoredPosition != before)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Pushes the content back so no gap opens between its edges and the viewport's.</summary>
    private void Clamp()
    {
        var content = Content!;
        var (view, bounds) = Bounds();
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var viewMin = axis == 0 ? view.X : view.Y;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            var min = axis == 0 ? bounds.X : bounds.Y;
            var max = axis == 0 ? bounds.XMax : bounds.YMax;
            float s;
            if (max - min <= viewMax - viewMin)
            {
                // Smaller than the view: rests at the left or the top.
                s = axis == 0 ? viewMin - min : viewMax - max;
            }
            else if (min > viewMin)
            {
                s = viewMin - min;
            }
            else if (max < viewMax)
            {
                s = viewMax - max;
            }
            else
            {
                s = 0f;
            }
            if (axis == 0)
            {
                shift.X = s;
            }
            else
            {
                shift.Y = s;
            }
        }
        if (shift != Vector2.Zero)
        {
            content.AnchoredPosition += shift;
            if (shift.X != 0f)
            {
                _velocity.X = 0f;
            }
            if (shift.Y != 0f)
            {
                _velocity.Y = 0f;
            }
        }
    }

    private float NormalizedOn(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        var (view, bounds) = Bounds();
        var viewMin = axis == 0 ? view.X : view.Y;
        var min = axis == 0 ? bounds.X : bounds.Y;
        var overflow = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        if (overflow <= 0f)
        {
            return axis == 0 ? 0f : 1f;
        }
        return Math.Clamp((viewMin - min) / overflow, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value))
        {
            return;
        }
        value = Math.Clamp(value, 0f, 1f);
        var (view, bounds) = Bounds();
        var overflow = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        if (overflow <= 0f)
        {
            return;
        }
        var viewMin = axis == 0 ? view.X : view.Y;
        var min = axis == 0 ? bounds.X : bounds.Y;
        var wantedMin = viewMin - value * overflow;
        var shift = wantedMin - min;
        if (MathF.Abs(shift) < 1e-4f)
        {
            return;
        }
        Content.AnchoredPosition += axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift);
        _velocity = Vector2.Zero;
        OnValueChanged.Invoke(NormalizedPosition);
        UpdateBars();
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local units.</summary>
    private (UiRect View, UiRect Content) Bounds()
    {
        var viewport = Viewport;
        var content = Content!;
        var view = viewport.Rect;
        Matrix3x2.Invert(viewport.LocalToCanvas, out var canvasToView);
        var contentToView = content.LocalToCanvas * canvasToView;
        return (view, RectTransform.BoundsOf(content.Rect, contentToView));
    }

    private Vector2 ScreenDeltaToViewport(Vector2 screenDelta)
    {
        var viewport = Viewport;
        var canvas = viewport.RootCanvas;
        var toScreen = canvas is null ? viewport.LocalToCanvas : viewport.LocalToCanvas * canvas.CanvasToScreen;
        if (!Matrix3x2.Invert(toScreen, out var inverse))
        {
            return Vector2.Zero;
        }
        return Vector2.TransformNormal(screenDelta, inverse);
    }

    private void UpdateBars()
    {
        if (Content is null)
        {
            return;
        }
        _isUpdatingBars = true;
        try
        {
            var (view, bounds) = Bounds();
            if (_verticalScrollbar is { IsDestroyed: false } v)
            {
                v.Size = bounds.Height > 0f ? Math.Clamp(view.Height / bounds.Height, 0f, 1f) : 1f;
                v.SetValueWithoutNotify(VerticalNormalizedPosition);
            }
            if (_horizontalScrollbar is { IsDestroyed: false } h)
            {
                h.Size = bounds.Width > 0f ? Math.Clamp(view.Width / bounds.Width, 0f, 1f) : 1f;
                h.SetValueWithoutNotify(HorizontalNormalizedPosition);
            }
        }
        finally
        {
            _isUpdatingBars = false;
        }
    }

    private void LinkBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (field == value)
        {
            return;
        }
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        value?.OnValueChanged.AddListener(listener);
    }

    private void OnVerticalBar(float value)
    {
        if (!_isUpdatingBars)
        {
            SetNormalized(1, value);
        }
    }

    private void OnHorizontalBar(float value)
    {
        if (!_isUpdatingBars)
        {
            SetNormalized(0, value);
        }
    }

    protected internal override void OnDestroy()
    {
        VerticalScrollbar = null;
        HorizontalScrollbar = null;
    }

    public bool IsDragging => _isDragging;
}
