using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Visual;

/// <summary>
/// Turns its object steadily about the screen axis, on unscaled time: idle motion for screens,
/// which keep moving while a run's game time stands still.
/// </summary>
public class Spin : Component
{
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    internal float degreesPerSecond = 10f;

    /// <summary>The screen it decorates: while that shows nothing, nothing turns, so a hidden screen costs no redraw.</summary>
    internal CanvasGroup? screen;

    protected override void Update()
    {
        if (screen is not null && screen.Alpha <= 0f)
        {
            return;
        }
        Transform.LocalAngle = (Transform.LocalAngle + (degreesPerSecond * Engine.Time.UnscaledDeltaTime)) % 360f;
    }
}
