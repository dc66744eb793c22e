using System.Numerics;
using Gyrex.Platform.Input;

namespace Gyrex.Platform.Tests.Input;

public sealed class InputSystemTests
{
    private readonly Engine _engine = new();
    private readonly ScriptedInputSource _source = new();
    private readonly InputSystem _input;

    public InputSystemTests()
    {
        _input = _engine.Service<InputSystem>().UseSource(_source);
    }

    private void Frame() => _engine.Frame(1 / 60.0);

    [Fact]
    public void Mouse_press_and_release_are_single_frame_edges_on_finger_zero()
    {
        _source.PressPointer(new Vector2(10, 20));
        Frame();
        Assert.True(_input.IsPrimaryDown);
        Assert.True(_input.WasPrimaryPressed);
        var began = Assert.Single(_input.Touches);
        Assert.Equal((0, TouchPhase.Began, new Vector2(10, 20)), (began.FingerIndex, began.Phase, began.Position));

        _source.MovePointer(15, 20);
        Frame();
        Assert.False(_input.WasPrimaryPressed);
        Assert.Equal(TouchPhase.Moved, _input.Touches[0].Phase);
        Assert.Equal(new Vector2(5, 0), _input.Touches[0].Delta);
        Assert.Equal(new Vector2(5, 0), _input.PointerDelta);

        Frame();
        Assert.Equal(TouchPhase.Stationary, _input.Touches[0].Phase);

        _source.ReleasePointer();
        Frame();
        Assert.False(_input.IsPrimaryDown);
        Assert.True(_input.WasPrimaryReleased);
        Assert.Equal(TouchPhase.Ended, Assert.Single(_input.Touches).Phase);

        Frame();
        Assert.False(_input.WasPrimaryReleased);
        Assert.Empty(_input.Touches);
    }

    [Fact]
    public void Fingers_keep_their_index_and_a_freed_index_is_reused_lowest_first()
    {
        _source.BeginTouch(7, new Vector2(1, 1));
        _source.BeginTouch(3, new Vector2(2, 2));
        Frame();
        Assert.Equal([(0, 7), (1, 3)], _input.Touches.Select(t => (t.FingerIndex, t.Id)));
        Assert.Equal(new Vector2(1, 1), _input.PointerPosition);

        _source.EndTouch(7);
        Frame();
        Assert.Contains(_input.Touches, t => t is { FingerIndex: 0, Phase: TouchPhase.Ended });
        Assert.Contains(_input.Touches, t => t is { FingerIndex: 1, Phase: TouchPhase.Stationary });
        Assert.True(_input.IsPrimaryDown);

        _source.BeginTouch(9, new Vector2(3, 3));
        Frame();
        Assert.Equal([(0, 9, TouchPhase.Began), (1, 3, TouchPhase.Stationary)], _input.Touches.Select(t => (t.FingerIndex, t.Id, t.Phase)));
    }

    [Fact]
    public void Touches_take_precedence_over_the_mouse_the_device_emulates()
    {
        _source.PressPointer(new Vector2(100, 100));
        _source.BeginTouch(0, new Vector2(5, 6));
        Frame();
        var t = Assert.Single(_input.Touches);
        Assert.Equal(0, t.Id);
        Assert.Equal(new Vector2(5, 6), _input.PointerPosition);
    }

    [Fact]
    public void Taps_are_seen_down_for_one_frame_then_released()
    {
        _source.TapKey(Key.Escape);
        _source.TapPointer(new Vector2(4, 4));
        _source.TypeText("hé");
        _source.Scroll(2);
        Frame();
        Assert.True(_input.WasBackPressed);
        Assert.True(_input.IsKeyDown(Key.Escape));
        Assert.True(_input.WasPrimaryPressed);
        Assert.Equal("hé", _input.TypedText);
        Assert.Equal(2f, _input.WheelDelta);

        Frame();
        Assert.False(_input.IsKeyDown(Key.Escape));
        Assert.True(_input.WasKeyReleased(Key.Escape));
        Assert.True(_input.WasPrimaryReleased);
        Assert.Equal("", _input.TypedText);
        Assert.Equal(0f, _input.WheelDelta);
    }

    [Fact]
    public void The_mouse_back_button_is_a_back_press_once_while_held_and_with_escape_one_press_in_all()
    {
        _source.IsBackButtonDown = true;
        Frame();
        Assert.True(_input.WasBackPressed);
        Frame();
        Assert.False(_input.WasBackPressed);

        _source.IsBackButtonDown = false;
        Frame();
        _source.IsBackButtonDown = true;
        _source.PressKey(Key.Escape);
        Frame();
        Assert.True(_input.WasBackPressed);
        _source.IsBackButtonDown = false;
        Frame();
        Assert.False(_input.WasBackPressed);
    }

    [Fact]
    public void The_pads_B_is_a_back_press_once_while_held_and_its_buttons_are_edges_like_keys()
    {
        _source.PressPadButton(PadButton.B);
        _source.PressPadButton(PadButton.Start);
        Frame();
        Assert.True(_input.WasBackPressed);
        Assert.True(_input.WasPadButtonPressed(PadButton.Start));
        Frame();
        Assert.False(_input.WasBackPressed);
        Assert.False(_input.WasPadButtonPressed(PadButton.Start));
        Assert.True(_input.IsPadButtonDown(PadButton.Start));
        _source.ReleasePadButton(PadButton.B);
        _source.TapPadButton(PadButton.A);
        Frame();
        Assert.True(_input.WasPadButtonPressed(PadButton.A));
        Frame();
        Assert.False(_input.IsPadButtonDown(PadButton.A));
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    // A diagonal keeps its direction; a reading past full (a worn pad) counts as full.
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(1.2f, 1.6f, 0.6f, 0.8f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void The_stick_loses_its_dead_zone_and_rises_from_zero_at_its_edge(float x, float y, float expectedX, float expectedY)
    {
        _source.LeftStick = new Vector2(x, y);
        Frame();
        Assert.Equal(expectedX, _input.LeftStick.X, 3);
        Assert.Equal(expectedY, _input.LeftStick.Y, 3);
    }

    [Fact]
    public void Held_key_is_pressed_once_and_repeats_only_when_reported()
    {
        _source.PressKey(Key.Backspace);
        Frame();
        Assert.True(_input.WasKeyPressedOrRepeated(Key.Backspace));
        Frame();
        Assert.True(_input.IsKeyDown(Key.Backspace));
        Assert.False(_input.WasKeyPressedOrRepeated(Key.Backspace));
        _source.RepeatKey(Key.Backspace);
        Frame();
        Assert.True(_input.WasKeyPressedOrRepeated(Key.Backspace));
    }

    [Fact]
    public void Queued_drag_runs_one_step_per_frame()
    {
        _source.EnqueueDrag(new Vector2(0, 0), new Vector2(30, 0), moveSteps: 3);
        var seen = new List<(float X, TouchPhase Phase)>();
        for (var i = 0; i < 6; i++)
        {
            Frame();
            seen.AddRange(_input.Touches.Select(t => (t.Position.X, t.Phase)));
        }
        Assert.Equal(
            [(0f, TouchPhase.Began), (10f, TouchPhase.Moved), (20f, TouchPhase.Moved), (30f, TouchPhase.Moved), (30f, TouchPhase.Ended)],
            seen);
    }
}
