using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Turns the pointer and keyboard into user-interface events, once per frame in the input phase
/// (after the input system). The pointer goes to the topmost graphic under it that canvas groups
/// let touches reach; each event goes to the nearest handler of its kind on that graphic's object
/// or above it. Press and release on the same control is a click, unless a drag handed the
/// gesture to another control (a scroll view) in between. The selected control (a text field)
/// receives the keyboard until a press lands elsewhere.
/// </summary>
public sealed class EventSystem : IPlacedFrameSystem, IEngineService<EventSystem>
{
    private readonly Engine _engine;
    private readonly PointerEventData _pointer = new();
    private Component? _hovered;
    private Component? _pressed;
    private IPointerClickHandler? _clickCandidate;
    private Component? _dragTarget;
    private ISelectHandler? _selected;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _isDown;

    private EventSystem(Engine engine) => _engine = engine;

    /// <summary>Screen pixels the pointer must travel while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer was over a touchable graphic when this frame's input was processed.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The press of the primary pointer now held began over the user interface.</summary>
    public bool IsPressOverUi { get; private set; }

    public Graphic? HoveredGraphic => _pointer.Hit;

    public ISelectHandler? Selected => _selected;

    /// <summary>Brings the input system along when missing; a window sets its source later.</summary>
    public static EventSystem Create(Engine engine)
    {
        engine.Service<InputSystem>();
        return new EventSystem(engine);
    }

    public FramePhase Phase => FramePhase.Input;

    public int OrderInPhase => FrameOrder.UiEvents;

    /// <summary>True when a touchable graphic lies under the screen point now.</summary>
    public bool IsPointerOverUiAt(Vector2 screenPoint) => _engine.Service<UiCanvases>().Raycast(screenPoint) is not null;

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        var input = _engine.GetService<InputSystem>();
        if (input is null)
        {
            return;
        }
        var keys = UiKeys.None;
        keys |= input.WasKeyPressedOrRepeated(Key.Backspace) ? UiKeys.Backspace : 0;
        keys |= input.WasKeyPressedOrRepeated(Key.Delete) ? UiKeys.Delete : 0;
        keys |= input.WasKeyPressedOrRepeated(Key.Left) ? UiKeys.Left : 0;
        keys |= input.WasKeyPressedOrRepeated(Key.Right) ? UiKeys.Right : 0;
        keys |= input.WasKeyPressed(Key.Home) ? UiKeys.Home : 0;
        keys |= input.WasKeyPressed(Key.End) ? UiKeys.End : 0;
        keys |= input.WasKeyPressed(Key.Enter) ? UiKeys.Enter : 0;
        Process(new UiInputFrame(
            input.PointerPosition,
            input.IsPrimaryDown,
            input.WasPrimaryPressed,
            input.WasPrimaryReleased,
            input.WheelDelta,
            input.TypedText,
            keys));
    }

    /// <summary>Processes one frame of input; the engine calls it through the input phase.</summary>
    public void Process(in UiInputFrame frame)
    {
        var position = frame.PointerPosition;
        _pointer.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _pointer.Position = position;
        _lastPosition = position;
        _hasLastPosition = true;
        _pointer.ScrollDelta = frame.WheelDelta;

        var hit = _engine.Service<UiCanvases>().Raycast(position);
        _pointer.Hit = hit;
        IsPointerOverUi = hit is not null;

        UpdateHover(hit);

        if (frame.WasPrimaryPressed && !_isDown)
        {
            Press(hit);
        }
        if (_isDown && (_pressed is not null || _dragTarget is not null))
        {
            TrackDrag();
        }
        if (frame.WasPrimaryReleased || (_isDown && !frame.IsPrimaryDown && !frame.WasPrimaryPressed))
        {
            Release(hit);
        }
        if (frame.WheelDelta != 0f && hit is not null)
        {
            var target = FindHandler<IScrollHandler>(hit.GameObject);
            if (target is not null)
            {
                Dispatch(target, static (h, e) => h.OnScroll(e));
            }
        }
        DeliverKeyboard(frame);
    }

    /// <summary>Gives the keyboard to a control (or to none), telling the old and the new one.</summary>
    public void SetSelected(ISelectHandler? control)
    {
        if (ReferenceEquals(_selected, control))
        {
            return;
        }
        var old = _selected;
        _selected = control;
        if (old is not null)
        {
            Guard(old, static h => h.OnDeselect());
        }
        if (control is not null)
        {
            Guard(control, static h => h.OnSelect());
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        var target = hit is null ? null : FindHandler<IPointerEnterHandler>(hit.GameObject) as Component;
        if (_hovered == target)
        {
            return;
        }
        if (_hovered is IPointerExitHandler exit && _hovered.Exists())
        {
            Dispatch(exit, static (h, e) => h.OnPointerExit(e));
        }
        _hovered = target;
        if (target is IPointerEnterHandler enter)
        {
            Dispatch(enter, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void Press(Graphic? hit)
    {
        _isDown = true;
        IsPressOverUi = hit is not null;
        _pointer.PressPosition = _pointer.Position;
        _pointer.IsDragging = false;
        _pressed = null;
        _clickCandidate = null;
        _dragTarget = null;

        var selectable = hit is null ? null : FindHandler<ISelectHandler>(hit.GameObject);
        if (!ReferenceEquals(selectable, _selected))
        {
            SetSelected(selectable);
        }
        if (hit is null)
        {
            return;
        }
        var obj = hit.GameObject;
        _clickCandidate = FindHandler<IPointerClickHandler>(obj);
        _pressed = FindHandler<IPointerDownHandler>(obj) as Component ?? _clickCandidate as Component;
        _dragTarget = FindHandler<IDragHandler>(obj) as Component;
        if (_pressed is IPointerDownHandler down)
        {
            Dispatch(down, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void TrackDrag()
    {
        if (!_pointer.IsDragging)
        {
            if (_dragTarget is null || !_dragTarget.Exists()
                || Vector2.Distance(_pointer.Position, _pointer.PressPosition) < DragThreshold)
            {
                return;
            }
            _pointer.IsDragging = true;
            if (_dragTarget is IBeginDragHandler begin)
            {
                Dispatch(begin, static (h, e) => h.OnBeginDrag(e));
            }
            if (_pressed is not null && _pressed != _dragTarget)
            {
                // The gesture now belongs to the dragged control: the pressed one lets go, no click.
                if (_pressed is IPointerUpHandler up && _pressed.Exists())
                {
                    Dispatch(up, static (h, e) => h.OnPointerUp(e));
                }
                _pressed = null;
                _clickCandidate = null;
            }
        }
        if (_dragTarget is IDragHandler drag && _dragTarget.Exists() && _pointer.Delta != Vector2.Zero)
        {
            Dispatch(drag, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(Graphic? hit)
    {
        _isDown = false;
        if (_pressed is IPointerUpHandler up && _pressed.Exists())
        {
            Dispatch(up, static (h, e) => h.OnPointerUp(e));
        }
        if (_clickCandidate is not null && hit is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit.GameObject), _clickCandidate)
            && ((Component)_clickCandidate).Exists())
        {
            Dispatch(_clickCandidate, static (h, e) => h.OnPointerClick(e));
        }
        if (_pointer.IsDragging && _dragTarget is IEndDragHandler end && _dragTarget.Exists())
        {
            Dispatch(end, static (h, e) => h.OnEndDrag(e));
        }
        _pointer.IsDragging = false;
        _pressed = null;
        _clickCandidate = null;
        _dragTarget = null;
        IsPressOverUi = false;
    }

    private void DeliverKeyboard(in UiInputFrame frame)
    {
        if (_selected is null)
        {
            return;
        }
        if (_selected is Component c && (!c.Exists() || !c.IsActiveAndEnabled))
        {
            SetSelected(null);
            return;
        }
        if (frame.TypedText.Length == 0 && frame.KeysPressed == UiKeys.None)
        {
            return;
        }
        try
        {
            _selected.OnKeyboard(frame);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{_selected.GetType().Name} failed on keyboard input: {e}", (_selected as Component)?.Name);
        }
    }

    /// <summary>The nearest live component implementing <typeparamref name="T"/> on the object or above it.</summary>
    internal static T? FindHandler<T>(GameObject obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && components[i].IsActiveAndEnabled)
                {
                    return match;
                }
            }
        }
        return null;
    }

    private void Dispatch<T>(T handler, Action<T, PointerEventData> call) where T : class
    {
        try
        {
            call(handler, _pointer);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{handler.GetType().Name} failed handling the pointer: {e}", (handler as Component)?.Name);
        }
    }

    private void Guard<T>(T handler, Action<T> call) where T : class
    {
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{handler.GetType().Name} failed on selection change: {e}", (handler as Component)?.Name);
        }
    }
}
