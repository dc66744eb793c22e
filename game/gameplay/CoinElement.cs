namespace Gyrex.Game.Gameplay;

/// <summary>A coin in the ring (see <see cref="SpinningPickup"/>).</summary>
public class CoinElement : SpinningPickup
{
    public Action? OnCollected;

    protected override void Announce() => OnCollected?.Invoke();
}
