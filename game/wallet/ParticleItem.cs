/*
 * Binds the row's buttons to the base class's buying and selecting, under the trail catalogue's
 * keys.
 */
namespace Gyrex.Game.Wallet;

/// <summary>A shop row of a trail effect.</summary>
public class ParticleItem : SkinItemBase
{
    protected internal override SkinKeys Keys => SkinKeys.Trails;

    protected override void Start()
    {
        buyButton.OnClick.AddListener(OnBuy);
        selectButton.OnClick.AddListener(OnSelect);
    }

    /// <summary>
    /// A prefix, not a whole key: buying entry 3 sets ParticleIndex3.
    /// </summary>
    private void OnBuy() => OnBuyButtonClicked(Keys.BoughtPrefix);

    private void OnSelect() => OnSelectButtonClick(Keys.Selection);
}
