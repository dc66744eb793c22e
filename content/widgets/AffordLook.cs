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
public sealed class AffordLook : ServiceFollower<GemWallet, int>
{
    internal SkinItemBase row = null!;
    internal TextLabel price = null!;
    internal Image buyPlate = null!;
    internal GameObject lockIcon = null!;
    internal Color priceColor;
    internal Color priceDimColor;
    internal Color plateColor;
    internal Color plateDimColor;

    protected override void Follow(GemWallet service, Action<int> heard) => service.Changed += heard;

    protected override void Unfollow(GemWallet service, Action<int> heard) => service.Changed -= heard;

    // A purchase hides the buy control without a change of balance reaching rows that cost more.
    protected override void LateUpdate()
    {
        if (lockIcon.ActiveSelf && !row.IsForSale)
        {
            Refresh();
        }
    }

    protected override void Refresh()
    {
        var isShort = row.IsForSale && Followed is not null && !Followed.CanPay(row.Price);
        price.Color = isShort ? priceDimColor : priceColor;
        buyPlate.Color = isShort ? plateDimColor : plateColor;
        lockIcon.SetActive(isShort);
    }
}
