using System.Numerics;
using System.Text;

namespace Gyrex.Platform.Input;

/// <summary>One contact point as a backend reports it. Ids are the backend's; they stay stable while the finger is down.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, bool IsDown);

/// <summary>
/// Raw device state of one frame, filled by an <see cref="IInputSource"/>. Positions are screen
/// pixels of the game viewport, origin at the bottom-left, y up. The input system reuses one
/// instance: everything but the mouse position is cleared before each poll, so a backend only
/// adds what is true now.
/// </summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition { get; set; }

    /// <summary>The primary mouse button (left) is held.</summary>
    public bool IsPrimaryDown { get; set; }

    /// <summary>The pointer device's back button (a mouse's thumb button) is held.</summary>
    public bool IsBackButtonDown { get; set; }

    /// <summary>Fingers on a touch screen; empty on a machine without one.</summary>
    public List<TouchPoint> Touches { get; } = [];

    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>Keys the operating system repeated this frame because they are held (for text editing).</summary>
    public HashSet<Key> KeysRepeated { get; } = [];

    /// <summary>Characters typed this frame, in order; control keys are not characters.</summary>
    public StringBuilder TypedText { get; } = new();

    /// <summary>Wheel movement this frame; positive scrolls up (away from the user).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Buttons held on the gamepads; with two pads attached, a button held on either.</summary>
    public HashSet<PadButton> PadButtonsDown { get; } = [];

    /// <summary>
    /// The left stick as the pad reports it, each axis -1 to 1, x to the right and y up (the
    /// screen's way up, whatever the driver's sign); no dead zone taken off yet.
    /// </summary>
    public Vector2 LeftStick { get; set; }

    public void Clear()
    {
        IsPrimaryDown = false;
        IsBackButtonDown = false;
        Touches.Clear();
        KeysDown.Clear();
        KeysRepeated.Clear();
        TypedText.Clear();
        WheelDelta = 0f;
        PadButtonsDown.Clear();
        LeftStick = Vector2.Zero;
    }
}
