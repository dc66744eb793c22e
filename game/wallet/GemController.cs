using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The gem wallet's face in the scene: the counter that shows the balance, and the wallet's
/// operations over the engine's <see cref="GemWallet"/> (the balance, stored at every change) and
/// <see cref="RunSession"/> (the gems picked up in the current run).
/// </summary>
public class GemController : Component
{
    public TextLabel _gemNumerText = null!;
    private GemWallet? _wallet;
    private Action<int> _showBalance = null!;

    [ThreadStatic]
    private static GemController? _instance;

    public static GemController? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public int NumberOfGem => Wallet.Balance;

    public int GetGemCollectedInWave => Engine.Service<RunSession>().Gems;

    private GemWallet Wallet => _wallet ??= Engine.Service<GemWallet>();

    protected override void Awake()
    {
        Instance = this;
        _showBalance = balance => _gemNumerText.Text = Wallet.Texts.Of(balance);
        Wallet.Changed += _showBalance;
    }

    protected override void Start()
    {
        // The balance as stored when play begins, shown at once.
        Wallet.Load();
        Engine.Service<RunSession>().ClearGems();
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.Changed -= _showBalance;
        }
    }

    public void UpdateGemNumber(int _add) => Wallet.Adjust(_add);

    public void UpdateGemCollectedInWave(int _add)
    {
        Engine.Service<RunSession>().AddGems(_add);
        UpdateGemNumber(_add);
    }

    public void ResetGemCollectedInWave() => Engine.Service<RunSession>().ClearGems();

    public bool IsEnoughCoin(int pay) => Wallet.CanPay(pay);
}
