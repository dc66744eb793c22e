using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>A shield pickup in the ring: spins, and disappears when the ball touches it.</summary>
public class ShieldElement : Component, ITriggerHandler
{
    public Action? onShieldCollected;

    protected override void Update() => Transform.RotateAboutForward(1f);

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Ball"))
        {
            return;
        }
        onShieldCollected?.Invoke();
        Destroy(GameObject);
    }
}
