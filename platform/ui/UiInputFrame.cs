using System.Numerics;

namespace Gyrex.Platform.Ui;

/// <summary>Editing keys pressed this frame.</summary>
[Flags]
public enum UiKeys
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Enter = 64,
    SelectAll = 128,
}

/// <summary>
/// One frame of input as the event system consumes it (screen pixels, bottom-left origin).
/// <see cref="Navigation"/> and <see cref="IsSubmitPressed"/> move and press the keyboard and pad
/// focus; keys a text field with the keyboard takes for editing never arrive as those.
/// </summary>
public readonly record struct UiInputFrame(
    Vector2 PointerPosition,
    bool IsPrimaryDown,
    bool WasPrimaryPressed,
    bool WasPrimaryReleased,
    float WheelDelta = 0f,
    string TypedText = "",
    UiKeys KeysPressed = UiKeys.None,
    UiNavigation Navigation = UiNavigation.None,
    bool IsSubmitPressed = false);
