/*
 * Checks which touch and swipe events the gesture recognizer raises, and in what order. Each test
 * feeds pointer or finger movements to a ScriptedInputSource and steps the game, which turns them
 * into gestures. Handlers attached in the constructor record each event in _events, and Kinds
 * joins one finger's events into a string so that a whole sequence is compared at once. Expected
 * positions and distances rest on the 540 by 960 screen set there.
 */
using System.Numerics;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Gestures;

public sealed class GestureRecognizerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ScriptedInputSource _source = new();
    private readonly GestureRecognizer _gestures;
    private readonly List<(string Kind, Gesture Gesture)> _events = [];

    public GestureRecognizerTests()
    {
        // Gesture.Position is a fraction of this size, so (270, 480) reads as (0.5, 0.5).
        _game.Engine.Screen.Width = 540;
        _game.Engine.Screen.Height = 960;
        _game.Engine.Service<InputSystem>().UseSource(_source);
        _gestures = _game.Engine.Service<GestureRecognizer>();
        _gestures.TouchStarted += g => _events.Add(("start", g));
        _gestures.TouchDown += g => _events.Add(("down", g));
        _gestures.TouchUp += g => _events.Add(("up", g));
        _gestures.SwipeStarted += g => _events.Add(("swipe-start", g));
        _gestures.Swiped += g => _events.Add(("swipe", g));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Keeps the order of arrival but drops the other fingers' events, so each finger's sequence
    /// can be checked alone.
    /// </summary>
    private string Kinds(int finger = 0) => string.Join(" ", _events.Where(e => e.Gesture.FingerIndex == finger).Select(e => e.Kind));

    [Fact]
    public void A_drag_starts_a_swipe_once_past_the_minimum_then_reports_every_step()
    {
        // 1% of 960 px is 9.6 px: the first 10 px step starts the swipe.
        _source.EnqueueDrag(new Vector2(100, 100), new Vector2(200, 100), moveSteps: 10);
        // One frame for the press, ten for the moves and one for the release, with one to spare.
        _game.Step(13);

        Assert.Equal(
            "start down swipe-start down " + string.Concat(Enumerable.Repeat("swipe down ", 9)) + "up",
            Kinds());
        var last = _events.Last(e => e.Kind == "swipe").Gesture;
        Assert.Equal(new Vector2(200, 100), last.ScreenPosition);
        // The delta covers the last step only, 100 px over ten moves, while the start position
        // stays where the finger came down.
        Assert.Equal(new Vector2(10, 0), last.Delta);
        Assert.Equal(new Vector2(100, 100), last.StartScreenPosition);
        Assert.Equal(new Vector2(200f / 540f, 100f / 960f), last.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void A_tap_or_a_small_jitter_is_no_swipe(float jitter)
    {
        // With a jitter of 5 the finger ends about 7.1 px from its start, under the 9.6 px
        // minimum.
        _source.EnqueueDrag(new Vector2(270, 480), new Vector2(270 + jitter, 480 - jitter), moveSteps: 3);
        _game.Step(6);

        Assert.DoesNotContain(_events, e => e.Kind.StartsWith("swipe", StringComparison.Ordinal));
        Assert.Equal("start down down down down up", Kinds());
        Assert.Equal(new Vector2(0.5f, 0.5f), _events[0].Gesture.Position);
    }

    [Fact]
    public void Touch_events_are_kept_apart_per_finger()
    {
        // The source's touch ids 10 and 11 show up as finger indices 0 and 1.
        _source.BeginTouch(10, new Vector2(54, 96));
        _game.Step();
        _source.BeginTouch(11, new Vector2(486, 864));
        _game.Step();
        _source.EndTouch(10);
        // A move of 164 px in one frame starts the second finger's swipe in the very frame the
        // first one is lifted.
        _source.MoveTouch(11, new Vector2(486, 700));
        _game.Step();
        _source.EndTouch(11);
        _game.Step();

        Assert.Equal("start down down up", Kinds(0));
        Assert.Equal("start down swipe-start down up", Kinds(1));
        Assert.Equal(new Vector2(0.1f, 0.1f), _events.First(e => e.Gesture.FingerIndex == 0).Gesture.Position);
        Assert.Equal(new Vector2(0.9f, 0.9f), _events.First(e => e.Gesture.FingerIndex == 1).Gesture.Position);
        // Lifting the finger ends its swipe.
        Assert.False(_gestures.IsSwiping(1));
    }

    [Fact]
    public void A_slow_drag_is_no_swipe_when_a_minimum_speed_is_set()
    {
        // 2 px per frame is 120 px/s: too slow for 300 px/s; then a fast flick starts the swipe.
        _gestures.MinimumSwipeSpeed = 300f;
        _source.PressPointer(new Vector2(100, 100));
        _game.Step();
        for (var i = 1; i <= 20; i++)
        {
            _source.MovePointer(100 + 2 * i, 100);
            _game.Step();
        }
        // The pointer has come 40 px, well past the minimum distance, so speed alone holds the
        // swipe back.
        Assert.False(_gestures.IsSwiping(0));
        // From 140 to 160 in one frame is 20 px, or 1200 px/s at the same frame rate.
        _source.MovePointer(160, 100);
        _game.Step();
        Assert.True(_gestures.IsSwiping(0));
        Assert.Single(_events, e => e.Kind == "swipe-start");
    }

    [Fact]
    public void Swipe_threshold_is_a_setting_and_a_throwing_handler_is_logged_without_stopping_others()
    {
        // The drag moves 25 px per step, so the first step stays a plain touch and the second, at
        // exactly 50 px, starts the swipe.
        _gestures.MinimumSwipeDistance = 50f;
        // Attached after the recording handler, so swipe-start is recorded before the throw; the
        // swipe events that follow show that the gesture goes on.
        _gestures.SwipeStarted += _ => throw new InvalidOperationException("boom");
        _source.EnqueueDrag(new Vector2(0, 0), new Vector2(100, 0), moveSteps: 4);
        _game.Step(7);

        Assert.Equal("start down down swipe-start down swipe down swipe down up", Kinds());
        Assert.True(_game.HasLog(LogLevel.Error, "boom"));
        // The setter rejects a negative distance by throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => _gestures.MinimumSwipeDistance = -1f);
    }
}
