using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Visual;

/// <summary>
/// Turns its object steadily about the screen axis, on unscaled time: idle motion for screens,
/// which keep moving while a run's game time stands still.
/// </summary>
public class Spin : Component
{
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    internal float degreesPerSecond = 10f;

    protected override void Update() => Transform.LocalAngle = (Transform.LocalAngle + (degreesPerSecond * Engine.Time.UnscaledDeltaTime)) % 360f;
}
