using System.Globalization;
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Turns the ring like a wheel under the finger: each step of a swipe turns it by the angle the
/// pointer swept around the ring's centre. The ring turns through its kinematic body so the
/// physics sees a moving wall. On the desktop the arrow keys and A/D turn it at a steady speed;
/// a gamepad's pad does the same, and its left stick turns it at that speed scaled by how far
/// the stick leans, so a light touch steers finely.
/// </summary>
public class RotateCircleController : Component
{
    internal GameObject mainCircle = null!;
    internal Rigidbody2D circleRigidbody = null!;
    internal Vector2 lastRefPos;
    internal Vector2 currRefPos;
    internal Vector2 circelPos;

    /// <summary>Degrees per second of game time while a turn key is held.</summary>
    internal float keyTurnSpeed = 240f;

    private static readonly Vector3 forward = new(0f, 0f, 1f);
    private int _pivotWidth;
    private int _pivotHeight;
    private InputSystem? _input;
    private RingTurn? _turn;

    public void RotateWheel(float angle) => (_turn ??= Engine.Service<RingTurn>()).Turn(circleRigidbody, angle);

    /// <summary>Signed angle in degrees from <paramref name="v1"/> to <paramref name="v2"/> about the axis <paramref name="n"/>.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;

    protected override void Start()
    {
        _input = Engine.GetService<InputSystem>();
        var gestures = Engine.GetService<GestureRecognizer>();
        if (gestures is not null)
        {
            gestures.SwipeStarted += OnSwipeStart;
            gestures.Swiped += OnSwipe;
        }
        else
        {
            Engine.Log.Warning("No gesture recognizer: the ring answers keys only.", GameObject);
        }
        UpdatePivot();
    }

    protected override void OnDestroy()
    {
        var gestures = Engine.GetService<GestureRecognizer>();
        if (gestures is not null)
        {
            gestures.SwipeStarted -= OnSwipeStart;
            gestures.Swiped -= OnSwipe;
        }
    }

    protected override void Update()
    {
        // A resized window moves the ring on screen; the pivot follows it.
        if (Engine.Screen.Width != _pivotWidth || Engine.Screen.Height != _pivotHeight)
        {
            UpdatePivot();
        }
        if (_input is null)
        {
            return;
        }
        var direction = 0f;
        if (_input.IsKeyDown(Key.Left) || _input.IsKeyDown(Key.A) || _input.IsPadButtonDown(PadButton.DPadLeft))
        {
            direction += 1f;
        }
        if (_input.IsKeyDown(Key.Right) || _input.IsKeyDown(Key.D) || _input.IsPadButtonDown(PadButton.DPadRight))
        {
            direction -= 1f;
        }
        // Left on the stick turns the ring the way the left key does (counter-clockwise). A key and
        // the stick held together never pass the keys' speed.
        direction = Math.Clamp(direction - _input.LeftStick.X, -1f, 1f);
        var dt = Engine.Time.DeltaTime;
        if (direction != 0f && dt > 0f)
        {
            RotateWheel(direction * keyTurnSpeed * dt);
        }
    }

    private void OnSwipeStart(Gesture gesture)
    {
        var p = Pointer();
        lastRefPos = p;
        currRefPos = p;
        // Formatted only when it will be written: swipes start often and a dropped line must cost nothing.
        if (Engine.Log.MinimumLevel <= LogLevel.Debug)
        {
            Engine.Log.Debug("XXXXX Start " + mainCircle.Transform.Angle.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void OnSwipe(Gesture gesture) => RotateCircle();

    private void RotateCircle()
    {
        currRefPos = Pointer();
        if (Engine.Time.TimeScale <= 0f)
        {
            // While the game stands still the ring must too: turns asked for now would all land on
            // the first physics step after the resume. The finger's place is still followed, so a
            // drag that goes on after the resume turns the ring only by what it sweeps from then.
            lastRefPos = currRefPos;
            return;
        }
        var c = new Vector3(currRefPos - circelPos, 0f);
        var p = new Vector3(lastRefPos - circelPos, 0f);
        var angle = AngleSigned(c, p, forward);
        RotateWheel(-angle);
        lastRefPos = currRefPos;
    }

    private Vector2 Pointer() => _input?.PointerPosition ?? Vector2.Zero;

    private void UpdatePivot()
    {
        _pivotWidth = Engine.Screen.Width;
        _pivotHeight = Engine.Screen.Height;
        var camera = Camera.MainOf(Engine);
        if (camera is null)
        {
            return;
        }
        var screen = camera.WorldToScreen(mainCircle.Transform.Position);
        circelPos = new Vector2(screen.X, screen.Y);
    }
}
