using System.Numerics;
using System.Text;

namespace Gyrex.Platform.Input;

/// <summary>
/// Input driven by code: tests and the autoplay bot. State set here (pointer, held keys,
/// fingers) is reported on every poll until changed. "Tap" operations hold for exactly one poll
/// and release on the next, so a press is never lost between two frames. Queued steps run one
/// per poll, which scripts a pointer path frame by frame.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysReleasingAfterPoll = [];
    private readonly HashSet<Key> _keysRepeated = [];
    private readonly HashSet<PadButton> _padDown = [];
    private readonly HashSet<PadButton> _padReleasingAfterPoll = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _touchOrder = [];
    private readonly HashSet<int> _touchesEndingAfterPoll = [];
    private readonly StringBuilder _typed = new();
    private readonly Queue<Action> _steps = new();
    private bool _isPointerReleasingAfterPoll;
    private bool _isBackButtonReleasingAfterPoll;
    private float _wheel;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>The mouse's back button is held.</summary>
    public bool IsBackButtonDown { get; set; }

    /// <summary>The pad's left stick as the device reports it (dead zone not taken off), until changed.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Queued steps not yet run.</summary>
    public int PendingSteps => _steps.Count;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void MovePointer(float x, float y) => PointerPosition = new Vector2(x, y);

    public void PressPointer() => IsPointerDown = true;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        IsPointerDown = true;
    }

    public void ReleasePointer() => IsPointerDown = false;

    /// <summary>Presses at <paramref name="position"/> for one poll and releases on the next.</summary>
    public void TapPointer(Vector2 position)
    {
        PressPointer(position);
        _isPointerReleasingAfterPoll = true;
    }

    /// <summary>Puts finger <paramref name="id"/> down (a touch screen contact; the mouse is then ignored, as on a device).</summary>
    public void BeginTouch(int id, Vector2 position)
    {
        if (id < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Touch ids are zero or more; negative ids belong to the mouse.");
        }
        if (!_touches.ContainsKey(id))
        {
            _touchOrder.Add(id);
        }
        _touches[id] = position;
        _touchesEndingAfterPoll.Remove(id);
    }

    public void MoveTouch(int id, Vector2 position)
    {
        if (!_touches.ContainsKey(id))
        {
            throw new InvalidOperationException($"Touch {id} is not down.");
        }
        _touches[id] = position;
    }

    public void EndTouch(int id)
    {
        _touches.Remove(id);
        _touchOrder.Remove(id);
        _touchesEndingAfterPoll.Remove(id);
    }

    /// <summary>Touches down for one poll and lifts on the next.</summary>
    public void TapTouch(int id, Vector2 position)
    {
        BeginTouch(id, position);
        _touchesEndingAfterPoll.Add(id);
    }

    public void PressKey(Key key) => _keysDown.Add(key);

    public void ReleaseKey(Key key)
    {
        _keysDown.Remove(key);
        _keysReleasingAfterPoll.Remove(key);
    }

    /// <summary>Holds <paramref name="key"/> for one poll: one press and one release, a frame apart.</summary>
    public void TapKey(Key key)
    {
        _keysDown.Add(key);
        _keysReleasingAfterPoll.Add(key);
    }

    public void PressPadButton(PadButton button) => _padDown.Add(button);

    public void ReleasePadButton(PadButton button)
    {
        _padDown.Remove(button);
        _padReleasingAfterPoll.Remove(button);
    }

    /// <summary>Holds a pad button for one poll: one press and one release, a frame apart.</summary>
    public void TapPadButton(PadButton button)
    {
        _padDown.Add(button);
        _padReleasingAfterPoll.Add(button);
    }

    /// <summary>Holds the mouse's back button for one poll.</summary>
    public void TapBackButton()
    {
        IsBackButtonDown = true;
        _isBackButtonReleasingAfterPoll = true;
    }

    /// <summary>Reports <paramref name="key"/> as repeated by the system on the next poll (it must be held).</summary>
    public void RepeatKey(Key key) => _keysRepeated.Add(key);

    /// <summary>Characters delivered on the next poll.</summary>
    public void TypeText(string text) => _typed.Append(text);

    public void Scroll(float delta) => _wheel += delta;

    /// <summary>Adds a step that runs at the start of a later poll, one step per poll.</summary>
    public void Enqueue(Action step) => _steps.Enqueue(step);

    /// <summary>Waits <paramref name="polls"/> polls with no change (the queue keeps its place).</summary>
    public void EnqueueWait(int polls)
    {
        for (var i = 0; i < polls; i++)
        {
            _steps.Enqueue(static () => { });
        }
    }

    /// <summary>
    /// Queues a mouse drag: press at <paramref name="from"/>, then <paramref name="moveSteps"/>
    /// evenly spaced moves ending at <paramref name="to"/>, then the release, one per poll.
    /// </summary>
    public void EnqueueDrag(Vector2 from, Vector2 to, int moveSteps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveSteps);
        _steps.Enqueue(() => PressPointer(from));
        for (var i = 1; i <= moveSteps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveSteps);
            _steps.Enqueue(() => MovePointer(p));
        }
        _steps.Enqueue(ReleasePointer);
    }

    /// <summary>As <see cref="EnqueueDrag"/> for finger <paramref name="id"/> of a touch screen.</summary>
    public void EnqueueTouchDrag(int id, Vector2 from, Vector2 to, int moveSteps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveSteps);
        _steps.Enqueue(() => BeginTouch(id, from));
        for (var i = 1; i <= moveSteps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveSteps);
            _steps.Enqueue(() => MoveTouch(id, p));
        }
        _steps.Enqueue(() => EndTouch(id));
    }

    public void Poll(InputSnapshot into)
    {
        if (_steps.Count > 0)
        {
            _steps.Dequeue()();
        }

        into.MousePosition = PointerPosition;
        into.IsPrimaryDown = IsPointerDown;
        into.IsBackButtonDown = IsBackButtonDown;
        foreach (var id in _touchOrder)
        {
            into.Touches.Add(new TouchPoint(id, _touches[id], IsDown: true));
        }
        into.KeysDown.UnionWith(_keysDown);
        into.KeysRepeated.UnionWith(_keysRepeated);
        into.TypedText.Append(_typed);
        into.WheelDelta = _wheel;
        into.PadButtonsDown.UnionWith(_padDown);
        into.LeftStick = LeftStick;

        _typed.Clear();
        _wheel = 0f;
        _keysRepeated.Clear();
        foreach (var key in _keysReleasingAfterPoll)
        {
            _keysDown.Remove(key);
        }
        _keysReleasingAfterPoll.Clear();
        foreach (var button in _padReleasingAfterPoll)
        {
            _padDown.Remove(button);
        }
        _padReleasingAfterPoll.Clear();
        if (_isBackButtonReleasingAfterPoll)
        {
            IsBackButtonDown = false;
            _isBackButtonReleasingAfterPoll = false;
        }
        if (_isPointerReleasingAfterPoll)
        {
            IsPointerDown = false;
            _isPointerReleasingAfterPoll = false;
        }
        foreach (var id in _touchesEndingAfterPoll)
        {
            _touches.Remove(id);
            _touchOrder.Remove(id);
        }
        _touchesEndingAfterPoll.Clear();
    }
}
