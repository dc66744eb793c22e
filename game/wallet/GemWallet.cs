using Gyrex.Platform;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The player's gems, one per engine: the balance that persists across launches (every change is
/// stored at once), spent and earned with a result, and an event for each change, which the
/// counters on screen follow. The balance is read from the store when the wallet is made and again
/// by <see cref="Load"/>.
/// </summary>
public sealed class GemWallet : IEngineService<GemWallet>
{
    internal const string BalanceKey = "GemNumber";

    private readonly Engine _engine;

    private GemWallet(Engine engine)
    {
        _engine = engine;
        Balance = engine.Prefs.GetInt(BalanceKey);
        Texts = new GemTexts(Balance);
    }

    public int Balance { get; private set; }

    /// <summary>The texts the counters show the balance and other gem figures with, kept so that a change makes none.</summary>
    internal GemTexts Texts { get; }

    /// <summary>Raised with the new balance after every change, and after a change by nothing, which re-stores it.</summary>
    public event Action<int>? Changed;

    public static GemWallet Create(Engine engine) => new(engine);

    /// <summary>Reads the stored balance again (0 when none is stored) and tells the counters; stores nothing.</summary>
    public void Load()
    {
        Balance = _engine.Prefs.GetInt(BalanceKey);
        Changed?.Invoke(Balance);
    }

    public bool CanPay(int amount) => Balance >= amount;

    /// <summary>Takes <paramref name="amount"/> gems when the balance holds them; otherwise changes nothing and says why.</summary>
    public WalletResult Spend(int amount)
    {
        if (amount < 0)
        {
            return new WalletResult(false, WalletRefusal.NegativeAmount, Balance);
        }
        if (!CanPay(amount))
        {
            return new WalletResult(false, WalletRefusal.ShortOfGems, Balance);
        }
        Adjust(-amount);
        return new WalletResult(true, WalletRefusal.None, Balance);
    }

    /// <summary>Adds <paramref name="amount"/> gems (0 re-stores the balance and refreshes the counters).</summary>
    public WalletResult Earn(int amount)
    {
        if (amount < 0)
        {
            return new WalletResult(false, WalletRefusal.NegativeAmount, Balance);
        }
        Adjust(amount);
        return new WalletResult(true, WalletRefusal.None, Balance);
    }

    /// <summary>
    /// Adds <paramref name="change"/>, which may be negative, unchecked: the wallet's own operation
    /// for callers that checked the balance themselves.
    /// </summary>
    internal void Adjust(int change)
    {
        // Widened, then held within the integer range: a huge reward must not wrap the balance
        // round to a large debt (nor a huge spend to a fortune).
        Balance = (int)Math.Clamp((long)Balance + change, int.MinValue, int.MaxValue);
        _engine.Prefs.SetInt(BalanceKey, Balance);
        Changed?.Invoke(Balance);
    }
}
