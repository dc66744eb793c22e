using Gyrex.Platform.Input;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// P on the keyboard and Start on a gamepad do what the pause control and the pause popup's
/// resume control do: they pause a run that is under way and resume one that is paused. It reaches only what a click
/// could: while the continue offer covers the field, the pause control beneath it is out of reach.
/// </summary>
public class PauseKey : Component
{
    internal PlayState pauseControl = null!;

    // Looked up again only while the engine has none, so a frame costs no service lookup.
    private InputSystem? _input;

    protected override void Update()
    {
        if ((_input ??= Engine.GetService<InputSystem>()) is not { } input || !(input.WasKeyPressed(Key.P) || input.WasPadButtonPressed(PadButton.Start)))
        {
            return;
        }
        var popup = pauseControl.pausePopup;
        if (popup.Enable)
        {
            pauseControl.OnResumeClicked();
            return;
        }
        if (pauseControl.IsPausableByKey)
        {
            pauseControl.OnPauseButtonClicked();
        }
    }
}
