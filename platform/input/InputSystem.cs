using System.Numerics;

namespace Gyrex.Platform.Input;

/// <summary>
/// Reads the input source at the start of the frame's input phase and keeps this frame's and
/// the previous frame's state, so presses and releases are edges seen exactly once.
/// The mouse and touch screens share one model: each contact is a <see cref="Touch"/> with a
/// finger index; the mouse button held down is a finger (index 0 when nothing else is down).
/// </summary>
public sealed class InputSystem : IPlacedFrameSystem, IEngineService<InputSystem>
{
    /// <summary>Id given to the contact made by the mouse button; backend touch ids are never negative.</summary>
    public const int MouseContactId = -1;

    private readonly InputSnapshot _snapshot = new();
    private readonly List<Finger> _fingers = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<Key> _keysRepeated = [];
    private readonly HashSet<PadButton> _padDown = [];
    private readonly HashSet<PadButton> _padBefore = [];
    private bool _wasPrimaryDown;
    private bool _isBackButtonDown;
    private bool _wasBackButtonDown;
    private Vector2 _pointerBefore;

    public InputSystem(IInputSource source)
    {
        Source = source;
    }

    public IInputSource Source { get; set; }

    /// <summary>Sees each frame's raw input before the game does and may keep it; null lets everything through.</summary>
    public IInputInterceptor? Interceptor { get; set; }

    /// <summary>The mouse, or the first finger while a touch screen is touched. Screen pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The mouse button or a finger is down.</summary>
    public bool IsPrimaryDown { get; private set; }

    public bool WasPrimaryPressed => IsPrimaryDown && !_wasPrimaryDown;

    public bool WasPrimaryReleased => !IsPrimaryDown && _wasPrimaryDown;

    /// <summary>Contacts of this frame ordered by finger index, including those that lifted this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public float WheelDelta { get; private set; }

    /// <summary>
    /// The back action was pressed this frame: the escape key, the mouse's back button or the
    /// pad's B. Held down it counts once; several going down in one frame are one press.
    /// </summary>
    public bool WasBackPressed => WasKeyPressed(Key.Escape) || (_isBackButtonDown && !_wasBackButtonDown) || WasPadButtonPressed(PadButton.B);

    /// <summary>
    /// Share of the stick's travel near the centre that counts as rest: a pad at rest rarely
    /// reads exactly zero, and a worn one drifts further.
    /// </summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// The left stick with the dead zone taken off: zero at rest, rising from zero at the zone's
    /// edge to length one at full deflection, in the direction held (x right, y up).
    /// </summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Reads nothing until a source is handed over with <see cref="UseSource"/>.</summary>
    public static InputSystem Create(Engine engine) => new(NullInputSource.Instance);

    public FramePhase Phase => FramePhase.Input;

    public int OrderInPhase => FrameOrder.ReadInput;

    public InputSystem UseSource(IInputSource source)
    {
        Source = source;
        return this;
    }

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);

    public bool WasKeyPressed(Key key) => _keysDown.Contains(key) && !_keysBefore.Contains(key);

    public bool WasKeyReleased(Key key) => !_keysDown.Contains(key) && _keysBefore.Contains(key);

    public bool IsPadButtonDown(PadButton button) => _padDown.Contains(button);

    public bool WasPadButtonPressed(PadButton button) => _padDown.Contains(button) && !_padBefore.Contains(button);

    /// <summary>Pressed this frame or repeated by the system while held: what a text field acts on.</summary>
    public bool WasKeyPressedOrRepeated(Key key) => WasKeyPressed(key) || (_keysRepeated.Contains(key) && _keysDown.Contains(key));

    /// <summary>The contact with <paramref name="fingerIndex"/> this frame, if there is one.</summary>
    public bool TryGetTouch(int fingerIndex, out Touch touch)
    {
        foreach (var t in _touches)
        {
            if (t.FingerIndex == fingerIndex)
            {
                touch = t;
                return true;
            }
        }
        touch = default;
        return false;
    }

    void IFrameSystem.RunPhase(FramePhase phase) => Update();

    /// <summary>Polls the source and derives this frame's state; the engine calls it once per frame.</summary>
    public void Update()
    {
        _snapshot.Clear();
        Source.Poll(_snapshot);
        if (Interceptor?.Intercept(_snapshot) == true)
        {
            var pointer = _snapshot.MousePosition;
            _snapshot.Clear();
            _snapshot.MousePosition = pointer;
        }

        CopyKeys(_keysDown, _keysBefore);
        CopyKeys(_snapshot.KeysDown, _keysDown);
        CopyKeys(_snapshot.KeysRepeated, _keysRepeated);
        TypedText = _snapshot.TypedText.Length == 0 ? "" : _snapshot.TypedText.ToString();
        WheelDelta = float.IsFinite(_snapshot.WheelDelta) ? _snapshot.WheelDelta : 0f;
        CopyButtons(_padDown, _padBefore);
        CopyButtons(_snapshot.PadButtonsDown, _padDown);
        LeftStick = OutsideDeadZone(_snapshot.LeftStick);
        _wasBackButtonDown = _isBackButtonDown;
        _isBackButtonDown = _snapshot.IsBackButtonDown;

        UpdateFingers();

        _wasPrimaryDown = IsPrimaryDown;
        IsPrimaryDown = false;
        foreach (var t in _touches)
        {
            IsPrimaryDown |= t.IsDown;
        }
        PointerPosition = _touches.Count > 0 && _touches[0].Id != MouseContactId ? _touches[0].Position : _snapshot.MousePosition;
        PointerDelta = PointerPosition - _pointerBefore;
        _pointerBefore = PointerPosition;
    }

    // UnionWith takes any sequence and so boxes the set's enumerator every frame; this walk does not.
    private static void CopyKeys(HashSet<Key> from, HashSet<Key> into)
    {
        into.Clear();
        foreach (var key in from)
        {
            into.Add(key);
        }
    }

    private static void CopyButtons(HashSet<PadButton> from, HashSet<PadButton> into)
    {
        into.Clear();
        foreach (var button in from)
        {
            into.Add(button);
        }
    }

    /// <summary>Radial, so a diagonal keeps its direction; rescaled, so a gentle push turns gently instead of jumping to a fifth.</summary>
    private static Vector2 OutsideDeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }
        var length = stick.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    private void UpdateFingers()
    {
        _touches.Clear();
        var contacts = _snapshot.Touches;
        var isMouseContact = contacts.Count == 0;

        // Fingers that lifted: gone from the report, or reported up.
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            var found = false;
            var isDown = false;
            var position = f.Position;
            if (isMouseContact)
            {
                if (f.Id == MouseContactId && _snapshot.IsPrimaryDown)
                {
                    found = true;
                    isDown = true;
                    position = _snapshot.MousePosition;
                }
            }
            else
            {
                foreach (var c in contacts)
                {
                    if (c.Id == f.Id)
                    {
                        found = true;
                        isDown = c.IsDown;
                        position = c.Position;
                        break;
                    }
                }
            }
            if (!found || !isDown)
            {
                _touches.Add(new Touch(f.Index, f.Id, position, position - f.Position, TouchPhase.Ended));
                _fingers.RemoveAt(i);
            }
            else
            {
                var delta = position - f.Position;
                _touches.Add(new Touch(f.Index, f.Id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                _fingers[i] = f with { Position = position };
            }
        }

        if (isMouseContact)
        {
            if (_snapshot.IsPrimaryDown && !HasFinger(MouseContactId))
            {
                Begin(MouseContactId, _snapshot.MousePosition);
            }
        }
        else
        {
            foreach (var c in contacts)
            {
                // A contact never seen down is a report of a lift we already saw, or noise.
                if (c.IsDown && !HasFinger(c.Id) && !HasEndedThisFrame(c.Id))
                {
                    Begin(c.Id, c.Position);
                }
            }
        }
        _touches.Sort(static (a, b) => a.FingerIndex.CompareTo(b.FingerIndex));
    }

    private void Begin(int id, Vector2 position)
    {
        var index = 0;
        while (IsIndexTaken(index))
        {
            index++;
        }
        _fingers.Add(new Finger(id, index, position));
        _touches.Add(new Touch(index, id, position, Vector2.Zero, TouchPhase.Began));
    }

    /// <summary>An index lifted this frame stays taken until the next, so a frame never reports two fingers with one index.</summary>
    private bool IsIndexTaken(int index)
    {
        foreach (var f in _fingers)
        {
            if (f.Index == index)
            {
                return true;
            }
        }
        foreach (var t in _touches)
        {
            if (t.FingerIndex == index)
            {
                return true;
            }
        }
        return false;
    }

    private bool HasEndedThisFrame(int id)
    {
        foreach (var t in _touches)
        {
            if (t.Id == id && t.Phase == TouchPhase.Ended)
            {
                return true;
            }
        }
        return false;
    }

    private bool HasFinger(int id)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Finger(int Id, int Index, Vector2 Position);
}
