namespace Gyrex.Platform.Input;

/// <summary>
/// Buttons of a gamepad, named by their place on a common pad: <see cref="A"/> is the lower face
/// button (select), <see cref="B"/> the right one (back), <see cref="Start"/> the right middle button.
/// </summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
