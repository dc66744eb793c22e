using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>A coin in the ring: spins, and disappears when the ball touches it.</summary>
public class CoinElement : Component, ITriggerHandler
{
    public Action? OnCollected;

    protected override void Update()
    {
        // One degree per frame: the spin follows the frame rate, as designed.
        Transform.RotateAboutForward(1f);
    }

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Ball"))
        {
            return;
        }
        OnCollected?.Invoke();
        Destroy(GameObject);
    }
}
