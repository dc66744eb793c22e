using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Demo;

/// <summary>
/// Turns the ring like a wheel under the finger: each step of a swipe turns it by the angle the
/// pointer swept around the ring's centre on screen. The arrow keys turn it too.
/// </summary>
internal sealed class DemoRingControl : Component
{
    private const float KeyDegreesPerSecond = 200f;

    private GestureRecognizer? _gestures;
    private Vector2 _last;

    internal Rigidbody2D Body { get; set; } = null!;

    protected override void Start()
    {
        _gestures = Engine.Service<GestureRecognizer>();
        _gestures.SwipeStarted += OnSwipeStarted;
        _gestures.Swiped += OnSwiped;
    }

    protected override void OnDestroy()
    {
        if (_gestures is not null)
        {
            _gestures.SwipeStarted -= OnSwipeStarted;
            _gestures.Swiped -= OnSwiped;
        }
    }

    private void OnSwipeStarted(Gesture gesture) => _last = FromPivot(gesture.ScreenPosition);

    private void OnSwiped(Gesture gesture)
    {
        // A swipe that began on a control (a scrolled list, a button) belongs to the UI.
        if (gesture.FingerIndex != 0 || !IsActiveAndEnabled || Engine.GetService<EventSystem>() is { IsPressOverUi: true })
        {
            return;
        }
        var current = FromPivot(gesture.ScreenPosition);
        Turn(SignedAngle(_last, current));
        _last = current;
    }

    protected override void Update()
    {
        var input = Engine.GetService<InputSystem>();
        // While a text field has the keyboard, the arrow keys move its caret instead.
        if (input is null || Engine.GetService<EventSystem>()?.Selected is not null)
        {
            return;
        }
        var turn = 0f;
        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A))
        {
            turn += KeyDegreesPerSecond * Engine.Time.DeltaTime;
        }
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D))
        {
            turn -= KeyDegreesPerSecond * Engine.Time.DeltaTime;
        }
        Turn(turn);
    }

    private void Turn(float degrees)
    {
        if (degrees == 0f)
        {
            return;
        }
        Body.IsKinematic = true;
        Body.MoveRotation(Transform.Angle + degrees);
    }

    private Vector2 FromPivot(Vector2 screen) =>
        Camera.MainOf(Engine) is { } camera ? screen - camera.WorldToScreen(Transform.Position) : screen;

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, in -180..180; 0 when either is the pivot.</summary>
    internal static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * 180f / MathF.PI;
}
