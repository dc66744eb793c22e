using Gyrex.Game.Wallet;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>A label that shows the gem balance while it is shown: the store's and the shop's balance plates.</summary>
public sealed class BalanceLabel : ServiceFollower<GemWallet, int>
{
    internal TextLabel label = null!;

    protected override void Follow(GemWallet service, Action<int> heard) => service.Changed += heard;

    protected override void Unfollow(GemWallet service, Action<int> heard) => service.Changed -= heard;

    protected override void Heard(int balance) => Show(balance);

    protected override void Refresh() => Show(Followed!.Balance);

    private void Show(int balance) => label.Text = Followed!.Texts.Of(balance);
}
