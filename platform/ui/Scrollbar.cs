using System.Numerics;

namespace Gyrex.Platform.Ui;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A track with a handle: <see cref="Value"/> 0..1 places the handle from the start of the
/// direction to its end, <see cref="Size"/> is the handle's share of the track. Dragging moves the
/// handle with the pointer; a press on the track beside the handle jumps it there.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private RectTransform? _handle;
    private float _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle: its anchors are driven along the track's axis.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            PlaceHandle();
        }
    }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public float Value
    {
        get => _value;
        set => Set(value, isNotifying: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PlaceHandle();
        }
    }

    /// <summary>0 or 1: continuous; n ≥ 2: the value snaps to n evenly spaced positions.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            Set(_value, isNotifying: true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, isNotifying: false);

    private bool IsVertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool IsReversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float value, bool isNotifying)
    {
        var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (_numberOfSteps > 1)
        {
            v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        }
        if (v == _value)
        {
            return;
        }
        _value = v;
        PlaceHandle();
        if (isNotifying)
        {
            OnValueChanged.Invoke(_value);
        }
    }

    protected internal override void Awake() => PlaceHandle();

    private void PlaceHandle()
    {
        if (_handle is null || _handle.IsDestroyed)
        {
            return;
        }
        var start = (1f - _size) * (IsReversed ? 1f - _value : _value);
        if (IsVertical)
        {
            _handle.AnchorMin = new Vector2(0f, start);
            _handle.AnchorMax = new Vector2(1f, start + _size);
        }
        else
        {
            _handle.AnchorMin = new Vector2(start, 0f);
            _handle.AnchorMax = new Vector2(start + _size, 1f);
        }
        _handle.SizeDelta = Vector2.Zero;
        _handle.AnchoredPosition = Vector2.Zero;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || !TryAlong(e.Position, out var along, out var track))
        {
            return;
        }
        var handleLength = track * _size;
        var handleStart = HandleStart(track);
        if (along >= handleStart && along <= handleStart + handleLength)
        {
            _grabOffset = along - (handleStart + handleLength * 0.5f);
            return;
        }
        // On the track: the handle's centre jumps under the pointer.
        _grabOffset = 0f;
        MoveTo(along, track);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && TryAlong(e.Position, out var along, out var track))
        {
            MoveTo(along - _grabOffset, track);
        }
    }

    private float HandleStart(float track) => (1f - _size) * track * (IsReversed ? 1f - _value : _value);

    private void MoveTo(float centreAlong, float track)
    {
        var free = track * (1f - _size);
        if (free <= 0f)
        {
            return;
        }
        var v = (centreAlong - track * _size * 0.5f) / free;
        Value = IsReversed ? 1f - v : v;
    }

    /// <summary>The pointer's distance from the track's start along its axis, and the track's length.</summary>
    private bool TryAlong(Vector2 screen, out float along, out float track)
    {
        var rt = RectTransform;
        if (!rt.ScreenPointToLocal(screen, out var local))
        {
            along = track = 0f;
            return false;
        }
        var rect = rt.Rect;
        along = IsVertical ? local.Y - rect.Y : local.X - rect.X;
        track = IsVertical ? rect.Height : rect.Width;
        return track > 0f;
    }
}
