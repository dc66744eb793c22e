/*
 * Routes the row's button presses to the base class with the ball catalogue's keys.
 */
namespace Gyrex.Game.Wallet;

/// <summary>A shop row of a ball skin.</summary>
public class SkinItem : SkinItemBase
{
    protected internal override SkinKeys Keys => SkinKeys.Balls;

    protected override void Start()
    {
        buyButton.OnClick.AddListener(OnBuy);
        selectButton.OnClick.AddListener(OnSelect);
    }

    private void OnBuy() => OnBuyButtonClicked(Keys.BoughtPrefix);

    /// <summary>
    /// One key for the whole catalogue, so selecting overwrites the previous ID.
    /// </summary>
    private void OnSelect() => OnSelectButtonClick(Keys.Selection);
}
