using System.Numerics;
using Gyrex.Platform.Input;

namespace Gyrex.Platform.Gestures;

/// <summary>
/// Turns the input system's fingers into touch and swipe events, right after input is read in
/// the frame's input phase. Per finger and frame the order is: touch start (the frame it goes
/// down), swipe start (the first frame it is <see cref="MinimumSwipeDistance"/> away from where
/// it went down, moving at <see cref="MinimumSwipeSpeed"/> or faster), swipe (every later frame it moves while the swipe lasts, the lifting frame
/// included), touch down (every frame it is down, the first included), touch up (the frame it
/// lifts). A finger that lifts without travelling that far was a tap: no swipe event at all.
/// A handler that throws is logged and does not keep the others from running.
/// </summary>
public sealed class GestureRecognizer : IPlacedFrameSystem, IEngineService<GestureRecognizer>
{
    private readonly Engine _engine;
    private readonly InputSystem _input;
    private readonly Dictionary<int, FingerState> _fingers = [];
    private readonly List<int> _lifted = [];

    private GestureRecognizer(Engine engine, InputSystem input)
    {
        _engine = engine;
        _input = input;
    }

    public event Action<Gesture>? SwipeStarted;

    public event Action<Gesture>? Swiped;

    public event Action<Gesture>? TouchStarted;

    public event Action<Gesture>? TouchDown;

    public event Action<Gesture>? TouchUp;

    /// <summary>Travel in screen pixels from the touch point before a swipe starts; by default 1% of the screen height.</summary>
    public float MinimumSwipeDistance
    {
        get => _minimumSwipeDistance ?? Math.Max(1f, _engine.Screen.Height * 0.01f);
        set => _minimumSwipeDistance = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The swipe distance must be zero or more pixels.");
    }

    private float? _minimumSwipeDistance;

    /// <summary>
    /// Speed in screen pixels per real second the finger must move at, in the frame it passes the
    /// distance, for a swipe to start; 0 (the default) lets a slow drag swipe too.
    /// </summary>
    public float MinimumSwipeSpeed
    {
        get => _minimumSwipeSpeed;
        set => _minimumSwipeSpeed = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The swipe speed must be zero or more pixels per second.");
    }

    private float _minimumSwipeSpeed;

    /// <summary>Brings the input system along when missing.</summary>
    public static GestureRecognizer Create(Engine engine) => new(engine, engine.Service<InputSystem>());

    public FramePhase Phase => FramePhase.Input;

    public int OrderInPhase => FrameOrder.Gestures;

    public bool IsSwiping(int fingerIndex) => _fingers.TryGetValue(fingerIndex, out var f) && f.IsSwiping;

    void IFrameSystem.RunPhase(FramePhase phase) => Recognize();

    private void Recognize()
    {
        var minimum = MinimumSwipeDistance;
        var dt = _engine.Time.UnscaledDeltaTime;
        var touches = _input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began || !_fingers.TryGetValue(touch.FingerIndex, out var finger) || finger.Id != touch.Id)
            {
                finger = new FingerState(touch.Id, touch.Position);
                _fingers[touch.FingerIndex] = finger;
                Raise(TouchStarted, Make(touch, finger));
            }
            if (!finger.IsSwiping && Vector2.Distance(touch.Position, finger.Start) >= minimum && touch.Position != finger.Start
                && IsFastEnough(touch.Delta, dt))
            {
                finger = finger with { IsSwiping = true };
                _fingers[touch.FingerIndex] = finger;
                Raise(SwipeStarted, Make(touch, finger));
            }
            else if (finger.IsSwiping && touch.Delta != Vector2.Zero)
            {
                Raise(Swiped, Make(touch, finger));
            }
            if (touch.IsDown)
            {
                Raise(TouchDown, Make(touch, finger));
            }
            else
            {
                Raise(TouchUp, Make(touch, finger));
                _lifted.Add(touch.FingerIndex);
            }
        }
        foreach (var index in _lifted)
        {
            _fingers.Remove(index);
        }
        _lifted.Clear();
    }

    private bool IsFastEnough(Vector2 delta, float dt) =>
        _minimumSwipeSpeed <= 0f || dt <= 0f || delta.Length() / dt >= _minimumSwipeSpeed;

    private Gesture Make(in Touch touch, in FingerState finger)
    {
        var w = Math.Max(1, _engine.Screen.Width);
        var h = Math.Max(1, _engine.Screen.Height);
        return new Gesture(touch.FingerIndex, new Vector2(touch.Position.X / w, touch.Position.Y / h), touch.Position, touch.Delta, finger.Start);
    }

    private void Raise(Action<Gesture>? handlers, Gesture gesture)
    {
        if (handlers is null)
        {
            return;
        }
        if (handlers.HasSingleTarget)
        {
            Call(handlers, gesture);
            return;
        }
        // Each handler on its own, so one that throws does not silence the rest; the walk allocates nothing.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Call(handler, gesture);
        }
    }

    private void Call(Action<Gesture> handler, Gesture gesture)
    {
        try
        {
            handler(gesture);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"A gesture handler ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) threw: {e}");
        }
    }

    private readonly record struct FingerState(int Id, Vector2 Start, bool IsSwiping = false);
}
