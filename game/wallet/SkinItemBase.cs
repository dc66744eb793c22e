using System.Globalization;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Wallet;

/// <summary>
/// One row of the shop: an entry's picture and price with its buy button while it is for sale,
/// its select button once it is owned. A row moves from for sale to owned only by a purchase.
/// </summary>
public abstract class SkinItemBase : Component
{
    protected internal Button buyButton = null!;
    protected internal Button selectButton = null!;
    protected internal Image skinImage = null!;
    protected internal TextLabel priceText = null!;
    protected internal int skinKeyID;
    private int price;

    public void SetupSkinItem(SkinInfo skinInfo)
    {
        skinKeyID = skinInfo.GetID;
        skinImage.Sprite = skinInfo.SkinSprite;
        skinImage.Color = skinInfo.SkinColor;
        priceText.Text = skinInfo.SkinPrice.ToString(CultureInfo.InvariantCulture);
        price = skinInfo.SkinPrice;
        var isOwned = skinInfo.SkinPrice == 0 || skinInfo.IsBought;
        if (isOwned)
        {
            priceText.GameObject.SetActive(false);
        }
        buyButton.GameObject.SetActive(!isOwned);
        selectButton.GameObject.SetActive(isOwned);
    }

    public void RefreshUIAfterBuy()
    {
        buyButton.GameObject.SetActive(false);
        priceText.GameObject.SetActive(false);
        selectButton.GameObject.SetActive(true);
    }

    public virtual void OnSelectButtonClick(string key)
    {
        SoundManager.Instance?.PlayClickSound();
        Engine.Prefs.SetInt(key, skinKeyID);
    }

    public virtual void OnBuyButtonClicked(string key)
    {
        var wallet = GemController.Instance;
        if (wallet is not null && wallet.IsEnoughCoin(price))
        {
            SoundManager.Instance?.PlayClickSound();
            // The flag before the gems, as the shop always has: both are writes that take effect at once.
            Engine.Prefs.SetInt(key + skinKeyID.ToString(CultureInfo.InvariantCulture), 1);
            wallet.UpdateGemNumber(-price);
            RefreshUIAfterBuy();
            return;
        }
        SoundManager.Instance?.PlayWrongSound();
    }
}
