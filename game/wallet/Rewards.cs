using Gyrex.Platform;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The rewards of rewarded videos, one per engine: a watch-video control offers what its video
/// pays, and when a video has run to its end the latest offer is paid into the wallet and
/// announced with its amount. The latest offer stands until another replaces it.
/// </summary>
public sealed class Rewards : IEngineService<Rewards>
{
    private readonly GemWallet _wallet;

    private Rewards(GemWallet wallet) => _wallet = wallet;

    /// <summary>The offer the next paid video pays, or none while no control has asked for a video.</summary>
    public RewardOffer? Offer { get; private set; }

    /// <summary>Raised on the main thread after a video's reward went into the wallet.</summary>
    public event Action<RewardGrant>? Granted;

    public static Rewards Create(Engine engine) => new(engine.Service<GemWallet>());

    public void Make(RewardOffer offer) => Offer = offer;

    /// <summary>Pays the latest offer; false, paying nothing, when nothing asked for a video.</summary>
    public bool Grant()
    {
        if (Offer is not { } offer)
        {
            return false;
        }
        _wallet.Earn(offer.Amount);
        Granted?.Invoke(new RewardGrant(offer, offer.Amount));
        return true;
    }
}
