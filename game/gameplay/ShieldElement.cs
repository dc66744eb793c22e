using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// A shield pickup in the ring: spins, and disappears when the ball touches it, through its
/// trigger or, when it has a <see cref="reach"/>, by distance. It is put away, not destroyed: the
/// spawner brings the same shield back next time.
/// </summary>
public class ShieldElement : Component, ITriggerHandler
{
    public Action? onShieldCollected;

    /// <summary>How near (world units, centre to centre) the ball collects it without a trigger; 0 leaves it to the trigger.</summary>
    internal float reach;

    private PickupReach _reach;

    protected override void OnEnable() => _reach.Forget();

    protected override void Update()
    {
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

    private void Collected()
    {
        onShieldCollected?.Invoke();
        GameObject.SetActive(false);
    }
}
