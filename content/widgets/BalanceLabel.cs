using System.Globalization;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>A label that shows the gem balance while it is shown: the store's and the shop's balance plates.</summary>
public sealed class BalanceLabel : Component
{
    internal TextLabel label = null!;
    private GemWallet? _wallet;
    private Action<int> _show = null!;

    protected override void Awake() => _show = balance => label.Text = balance.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        _wallet = Engine.Service<GemWallet>();
        _wallet.Changed += _show;
        _show(_wallet.Balance);
    }

    protected override void OnDisable()
    {
        if (_wallet is not null)
        {
            _wallet.Changed -= _show;
        }
    }
}
