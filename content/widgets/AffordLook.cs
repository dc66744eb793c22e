using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A shop row for sale that the gems cannot pay for looks so before it is pressed: its price is
/// dimmed, its buy plate greyed, and a lock sits on it. It follows the balance as it changes. The
/// press still answers (with the toast that says why), so the row never feels dead.
/// </summary>
public sealed class AffordLook : Component
{
    internal SkinItemBase row = null!;
    internal TextLabel price = null!;
    internal Image buyPlate = null!;
    internal GameObject lockIcon = null!;
    internal Color priceColor;
    internal Color priceDimColor;
    internal Color plateColor;
    internal Color plateDimColor;

    private GemWallet? _wallet;
    private Action<int> _refresh = null!;

    protected override void Awake() => _refresh = _ => Refresh();

    protected override void OnEnable()
    {
        _wallet = Engine.Service<GemWallet>();
        _wallet.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_wallet is not null)
        {
            _wallet.Changed -= _refresh;
        }
    }

    // A purchase hides the buy control without a change of balance reaching rows that cost more.
    protected override void LateUpdate()
    {
        if (lockIcon.ActiveSelf && !row.IsForSale)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var isShort = row.IsForSale && _wallet is not null && !_wallet.CanPay(row.Price);
        price.Color = isShort ? priceDimColor : priceColor;
        buyPlate.Color = isShort ? plateDimColor : plateColor;
        lockIcon.SetActive(isShort);
    }
}
