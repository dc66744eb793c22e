/*
 * Routes the row's buy and select clicks to the inherited handlers, passing "ParticleIndex" for
 * buying and "CurrentParticleIndex" for selecting.
 */
namespace Gyrex.Game.Wallet;

/// <summary>A shop row of a trail effect.</summary>
public class ParticleItem : SkinItemBase
{
    protected override void Start()
    {
        buyButton.OnClick.AddListener(OnBuy);
        selectButton.OnClick.AddListener(OnSelect);
    }

    private void OnBuy() => OnBuyButtonClicked("ParticleIndex");

    private void OnSelect() => OnSelectButtonClick("CurrentParticleIndex");
}
