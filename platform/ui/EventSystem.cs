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
///
/// Beside the pointer there is the focus, which the keyboard (Tab, Shift+Tab, arrows) and a
/// gamepad (its cross or left stick) move between the controls a click could reach, and which
/// Enter or the pad's A presses. It shows (<see cref="ShownFocus"/>) from the first such key
/// until the pointer is pressed, and the first key only shows it where it is. When the focused
/// control goes out of reach (a popup opens over it, its screen leaves), the focus moves to the
/// main control of what is on top now (see <see cref="FocusNavigator.Default"/>).
/// </summary>
public sealed class EventSystem : IPlacedFrameSystem, IEngineService<EventSystem>
{
    private readonly Engine _engine;
    /// <summary>
    /// Real seconds after the focus moved by itself during which it keeps following the first
    /// control: a popup that has just opened is still scaling in, and its first control settles last.
    /// </summary>
    private const double SettleSeconds = 0.6;

    /// <summary>How far the stick leans before it steps the focus (past the input system's dead zone).</summary>
    private const float StickStep = 0.5f;

    private readonly PointerEventData _pointer = new();
    private readonly FocusNavigator _navigator;
    private readonly HeldStep _padStep = new();
    private Selectable? _focused;
    private bool _isFocusShown;
    private double _settlingUntil;
    private Component? _hovered;
    private Component? _pressed;
    private IPointerClickHandler? _clickCandidate;
    private Component? _dragTarget;
    private ISelectHandler? _selected;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _isDown;

    private EventSystem(Engine engine)
    {
        _engine = engine;
        _navigator = new FocusNavigator(engine);
    }

    /// <summary>Screen pixels the pointer must travel while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer was over a touchable graphic when this frame's input was processed.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The press of the primary pointer now held began over the user interface.</summary>
    public bool IsPressOverUi { get; private set; }

    public Graphic? HoveredGraphic => _pointer.Hit;

    public ISelectHandler? Selected => _selected;

    /// <summary>The control the keyboard and pad focus is on, shown or not.</summary>
    public Selectable? Focused => _focused;

    /// <summary>
    /// Off, the keys and the pad do not move or press the focus and it is not shown (the game turns
    /// it off while its arrows and pad steer a run). The pointer works either way.
    /// </summary>
    public bool IsNavigationEnabled { get; set; } = true;

    /// <summary>The control to draw the focus frame around now; null while the focus is hidden.</summary>
    public Selectable? ShownFocus => IsNavigationEnabled && _isFocusShown && _focused is { IsDestroyed: false, IsActiveAndEnabled: true } f ? f : null;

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
        keys |= input.WasKeyPressed(Key.A) && (input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl)) ? UiKeys.SelectAll : 0;
        // A text field with the keyboard keeps its editing keys: its caret walks, Enter ends the edit.
        var isEditing = _selected is not null;
        Process(new UiInputFrame(
            input.PointerPosition,
            input.IsPrimaryDown,
            input.WasPrimaryPressed,
            input.WasPrimaryReleased,
            input.WheelDelta,
            input.TypedText,
            keys,
            NavigationOf(input, isEditing),
            (input.WasKeyPressed(Key.Enter) && !isEditing && !IsAltDown(input)) || input.WasPadButtonPressed(PadButton.A)));
    }

    // Alt+Enter belongs to the window (full screen), not to the focused control.
    private static bool IsAltDown(InputSystem input) => input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);

    private UiNavigation NavigationOf(InputSystem input, bool isEditing)
    {
        // The pad's cross and stick are one held direction, repeated here; keys repeat by the system's rate.
        var stick = input.LeftStick;
        var held = input.IsPadButtonDown(PadButton.DPadUp) ? UiNavigation.Up
            : input.IsPadButtonDown(PadButton.DPadDown) ? UiNavigation.Down
            : input.IsPadButtonDown(PadButton.DPadLeft) ? UiNavigation.Left
            : input.IsPadButtonDown(PadButton.DPadRight) ? UiNavigation.Right
            : stick.Length() < StickStep ? UiNavigation.None
            : MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? (stick.Y > 0f ? UiNavigation.Up : UiNavigation.Down)
            : stick.X > 0f ? UiNavigation.Right : UiNavigation.Left;
        var padStep = _padStep.Next(held, _engine.Time.UnscaledTime);
        if (padStep != UiNavigation.None)
        {
            return padStep;
        }
        if (input.WasKeyPressedOrRepeated(Key.Tab))
        {
            return input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? UiNavigation.Previous : UiNavigation.Next;
        }
        return input.WasKeyPressedOrRepeated(Key.Up) ? UiNavigation.Up
            : input.WasKeyPressedOrRepeated(Key.Down) ? UiNavigation.Down
            : isEditing ? UiNavigation.None
            : input.WasKeyPressedOrRepeated(Key.Left) ? UiNavigation.Left
            : input.WasKeyPressedOrRepeated(Key.Right) ? UiNavigation.Right
            : UiNavigation.None;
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
        MoveFocus(frame);
    }

    /// <summary>Puts the focus on a control (null: nowhere), scrolling it into view; it shows from the next key.</summary>
    public void SetFocus(Selectable? control)
    {
        _focused = control;
        _settlingUntil = 0;
        if (control is not null && FocusNavigator.ScrollViewOf(control) is { } scroll)
        {
            scroll.Reveal(control.RectTransform.ScreenRect);
        }
        if (_selected is not null && !ReferenceEquals(_selected, control))
        {
            // The keyboard follows the focus off a text field.
            SetSelected(null);
        }
    }

    private void MoveFocus(in UiInputFrame frame)
    {
        if (!IsNavigationEnabled)
        {
            return;
        }
        if (frame.WasPrimaryPressed)
        {
            // The pointer took over: the frame goes, and the next key starts from what was pressed.
            _isFocusShown = false;
            if (_pressed is not null)
            {
                _focused = FindHandler<Selectable>(_pressed.GameObject) ?? _focused;
            }
            return;
        }
        var isKeyed = frame.Navigation != UiNavigation.None || frame.IsSubmitPressed;
        if (!_isFocusShown && !isKeyed)
        {
            // Hidden and untouched: nothing to keep up to date, and no hit test to pay for.
            return;
        }
        var now = _engine.Time.UnscaledTime;
        var isReachable = _focused is not null && _navigator.IsReachable(_focused);
        if (_isFocusShown && (!isReachable || now < _settlingUntil))
        {
            var until = isReachable ? _settlingUntil : now + SettleSeconds;
            var first = _navigator.Default();
            if (!ReferenceEquals(first, _focused))
            {
                SetFocus(first);
            }
            _settlingUntil = until;
            isReachable = first is not null;
        }
        if (!isKeyed)
        {
            return;
        }
        if (!_isFocusShown)
        {
            // The first key shows where the focus is; only the next one moves or presses it.
            _isFocusShown = true;
            if (!isReachable)
            {
                SetFocus(_navigator.Default());
            }
            return;
        }
        if (_focused is null)
        {
            return;
        }
        if (frame.Navigation != UiNavigation.None)
        {
            if (_navigator.Step(_focused, frame.Navigation) is { } next)
            {
                SetFocus(next);
            }
            else
            {
                _settlingUntil = 0;
            }
        }
        if (frame.IsSubmitPressed && _focused.IsInteractable())
        {
            var control = _focused;
            try
            {
                control.OnFocusPressed();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{control.GetType().Name} failed on a press of the focus: {e}", control.GameObject);
            }
        }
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
