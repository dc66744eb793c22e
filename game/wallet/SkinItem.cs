namespace Gyrex.Game.Wallet;

/// <summary>A shop row of a ball skin.</summary>
public class SkinItem : SkinItemBase
{
    protected override void Start()
    {
        buyButton.OnClick.AddListener(OnBuy);
        selectButton.OnClick.AddListener(OnSelect);
    }

    private void OnBuy() => OnBuyButtonClicked("SkinIndex");

    private void OnSelect() => OnSelectButtonClick("CurrentSkinIndex");
}
