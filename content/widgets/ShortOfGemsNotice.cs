using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Zolt.Localization;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Tells the player why a buy press did nothing: the row keeps its wrong sound, and a toast says
/// the gems are too few. It hears the row's refused buy with the wallet's reason, so the row's own
/// rule is not repeated here.
/// </summary>
public sealed class ShortOfGemsNotice : Component
{
    internal const float ToastSeconds = 1.6f;

    internal SkinItemBase row = null!;
    internal LocalizedDataManager strings = null!;
    internal string messageKey = "";
    private Action<WalletResult> _onRefused = null!;

    protected override void Awake()
    {
        _onRefused = result =>
        {
            if (result.Refusal == WalletRefusal.ShortOfGems)
            {
                NotificationController.Instance?.ShowNoti(strings.GetData<string>(messageKey), ToastSeconds);
            }
        };
        row.BuyRefused += _onRefused;
    }

    protected override void OnDestroy() => row.BuyRefused -= _onRefused;
}
