using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Zolt.Localization;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Tells the player why a buy press did nothing: the row keeps its wrong sound, and a toast says
/// the gems are too few. Whether the purchase went through is read after the frame's clicks, from
/// the row itself (a bought row hides its buy button), so the order in which the button's
/// listeners run does not matter and the row's own rule is not repeated here.
/// </summary>
public sealed class ShortOfGemsNotice : Component
{
    internal const float ToastSeconds = 1.6f;

    internal SkinItemBase row = null!;
    internal LocalizedDataManager strings = null!;
    internal string messageKey = "";
    private bool _isBuyPressed;

    /// <summary>The buy button's extra listener, bound when the row is built.</summary>
    public void OnBuyPressed() => _isBuyPressed = true;

    protected override void LateUpdate()
    {
        if (!_isBuyPressed)
        {
            return;
        }
        _isBuyPressed = false;
        if (row.buyButton.GameObject.ActiveSelf)
        {
            NotificationController.Instance?.ShowNoti(strings.GetData<string>(messageKey), ToastSeconds);
        }
    }
}
