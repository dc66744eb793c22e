using Gyrex.Platform;

namespace Gyrex.Game.Wallet;

/// <summary>
/// What the player owns and wears, one per engine: the entries bought and the entry selected in
/// each catalogue, kept in the preference store under the catalogue's keys (<see cref="SkinKeys"/>),
/// with an event for each change, which the shop's rows follow.
/// </summary>
public sealed class SkinChoices : IEngineService<SkinChoices>
{
    private readonly Engine _engine;
    private readonly GemWallet _wallet;

    private SkinChoices(Engine engine, GemWallet wallet)
    {
        _engine = engine;
        _wallet = wallet;
    }

    /// <summary>Raised with the key that changed: a catalogue's selection key, or its bought-flag prefix after a purchase.</summary>
    public event Action<string>? Changed;

    public static SkinChoices Create(Engine engine) => new(engine, engine.Service<GemWallet>());

    /// <summary>The selected entry's ID under <paramref name="selectionKey"/>; 0 when none was chosen.</summary>
    public int Selected(string selectionKey) => _engine.Prefs.GetInt(selectionKey);

    public void Select(string selectionKey, int id)
    {
        _engine.Prefs.SetInt(selectionKey, id);
        Changed?.Invoke(selectionKey);
    }

    /// <summary>Whether a bought flag is stored for entry <paramref name="id"/>: any value but 0 counts.</summary>
    public bool IsBought(string boughtPrefix, int id) => _engine.Prefs.GetInt(SkinKeys.Bought(boughtPrefix, id)) != 0;

    /// <summary>
    /// Buys entry <paramref name="id"/> for <paramref name="price"/> gems when the wallet holds
    /// them; otherwise changes nothing and says why. Buying does not select the entry.
    /// </summary>
    public WalletResult Buy(string boughtPrefix, int id, int price)
    {
        if (price < 0)
        {
            return new WalletResult(false, WalletRefusal.NegativeAmount, _wallet.Balance);
        }
        if (!_wallet.CanPay(price))
        {
            return new WalletResult(false, WalletRefusal.ShortOfGems, _wallet.Balance);
        }
        // The flag before the gems, as the shop always has: both are writes that take effect at once.
        _engine.Prefs.SetInt(SkinKeys.Bought(boughtPrefix, id), 1);
        var spent = _wallet.Spend(price);
        Changed?.Invoke(boughtPrefix);
        return spent;
    }
}
