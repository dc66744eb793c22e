using Gyrex.Platform.Input;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Gamepads of the window, read each poll. The window library names buttons by place (the lower
/// face button is "right face down" whatever its label) and finds pads through its own mapping
/// table, so a pad it knows reads the same here whichever maker built it.
/// </summary>
internal static class PadPoll
{
    // The window library keeps four pads; a fifth is not seen.
    private const int PadSlots = 4;

    private static readonly (PadButton Button, GamepadButton Raylib)[] s_buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Adds the buttons held on any pad, and the stick of the pad leaning furthest.</summary>
    public static void Into(InputSnapshot into)
    {
        var stick = System.Numerics.Vector2.Zero;
        for (var pad = 0; pad < PadSlots; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            foreach (var (button, raylibButton) in s_buttons)
            {
                if (Raylib_cs.Raylib.IsGamepadButtonDown(pad, raylibButton))
                {
                    into.PadButtonsDown.Add(button);
                }
            }
            // The library reports the stick pushed forward as negative y; the engine's y is up.
            var lean = new System.Numerics.Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (lean.LengthSquared() > stick.LengthSquared())
            {
                stick = lean;
            }
        }
        into.LeftStick = stick;
    }
}
