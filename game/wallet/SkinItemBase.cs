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

    /// <summary>The entry's name, where the row shows one.</summary>
    protected internal TextLabel? nameText;
    protected internal int skinKeyID;
    private int price;

    /// <summary>The keys of the row's catalogue: its bought-flag prefix and its selection key.</summary>
    protected internal abstract SkinKeys Keys { get; }

    /// <summary>Raised when a buy press was refused, with the wallet's reason, in the press's own frame.</summary>
    internal event Action<WalletResult>? BuyRefused;

    /// <summary>Raised when a buy press paid for the entry, in the press's own frame.</summary>
    internal event Action? Bought;

    /// <summary>The entry's price in gems; 0 for a free one.</summary>
    internal int Price => price;

    /// <summary>The entry is still for sale (its buy control shows).</summary>
    internal bool IsForSale => buyButton.GameObject.ActiveSelf;

    public void SetupSkinItem(SkinInfo skinInfo)
    {
        skinKeyID = skinInfo.GetID;
        skinImage.Sprite = skinInfo.SkinSprite;
        skinImage.Color = skinInfo.SkinColor;
        priceText.Text = skinInfo.SkinPrice.ToString(CultureInfo.InvariantCulture);
        if (nameText is not null)
        {
            nameText.Text = skinInfo.SkinName;
        }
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
        Engine.Service<SkinChoices>().Select(key, skinKeyID);
    }

    public virtual void OnBuyButtonClicked(string key)
    {
        var result = Engine.Service<SkinChoices>().Buy(key, skinKeyID, price);
        if (result.IsDone)
        {
            SoundManager.Instance?.PlayClickSound();
            RefreshUIAfterBuy();
            Bought?.Invoke();
            return;
        }
        SoundManager.Instance?.PlayWrongSound();
        BuyRefused?.Invoke(result);
    }
}
