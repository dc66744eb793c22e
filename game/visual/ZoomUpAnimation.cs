using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Visual;

/// <summary>Pulses its object: scales up by <see cref="scaleRatio"/> and back, 0.4 s each way, without end.</summary>
public sealed class ZoomUpAnimation : Component
{
    internal float scaleRatio = 1.2f;

    protected override void Start() =>
        Engine.Tweens.ScaleTo(GameObject, Transform.LocalScale * scaleRatio, 0.4f).SetLoopPingPong();
}
