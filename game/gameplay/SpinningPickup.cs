using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// A pickup in the ring: spins, and disappears when the ball touches it, through its trigger or,
/// when it has a <see cref="reach"/>, by distance. It is put away, not destroyed: the spawner
/// brings the same pickup back at its next spot.
/// </summary>
public abstract class SpinningPickup : Component, ITriggerHandler
{
    /// <summary>How near (world units, centre to centre) the ball collects it without a trigger; 0 leaves it to the trigger.</summary>
    internal float reach;

    private PickupReach _reach;

    protected override void OnEnable() => _reach.Forget();

    protected override void Update()
    {
        // One degree per frame: the spin follows the frame rate, as designed.
        Transform.RotateAboutForward(1f);
        if (reach > 0f && _reach.Reached(Transform.Position, reach) is { } ball)
        {
            ball.Collect(GameObject.Tag);
            Collected();
        }
    }

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Ball"))
        {
            return;
        }
        Collected();
    }

    /// <summary>Tells whoever listens for this kind of pickup that the ball took it.</summary>
    protected abstract void Announce();

    private void Collected()
    {
        Announce();
        GameObject.SetActive(false);
    }
}
