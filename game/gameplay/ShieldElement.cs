namespace Gyrex.Game.Gameplay;

/// <summary>A shield pickup in the ring (see <see cref="SpinningPickup"/>).</summary>
public class ShieldElement : SpinningPickup
{
    public Action? onShieldCollected;

    protected override void Announce() => onShieldCollected?.Invoke();
}
