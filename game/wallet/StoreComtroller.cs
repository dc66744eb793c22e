using Gyrex.Game.Ads;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Zolt;
using Zolt.EzCanvas;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The store popup and the two watch-video actions. Each offers what its video pays to the
/// rewards and asks the ad manager to show one (or to load one when none is ready); the rewards
/// pay that offer when the video's reward arrives.
/// </summary>
public class StoreComtroller : SingletonBase<StoreComtroller>
{
    internal const int StoreVideoGems = 5;

    internal BaseCanvas storePopupCanvas = null!;

    /// <summary>What the next rewarded video pays: the latest offer, 0 before any.</summary>
    public int CoinCanGet => Engine.Service<Rewards>().Offer?.Amount ?? 0;

    public void OpenStorePopup()
    {
        SoundManager.Instance?.PlayClickSound();
        storePopupCanvas.Show(false);
    }

    public void CloseStorePopup()
    {
        SoundManager.Instance?.PlayClickSound();
        storePopupCanvas.Hide(false);
    }

    public void PlayAds()
    {
        Engine.Service<Rewards>().Make(new RewardOffer(RewardSource.Store, StoreVideoGems));
        SoundManager.Instance?.PlayClickSound();
        ShowOrLoadVideo();
    }

    public void PlayAdsInGameEnd(GameObject button)
    {
        button.SetActive(false);
        Engine.Service<Rewards>().Make(new RewardOffer(RewardSource.RunEnd, Engine.Service<RunSession>().Gems));
        SoundManager.Instance?.PlayClickSound();
        ShowOrLoadVideo();
    }

    private static void ShowOrLoadVideo()
    {
        if (AdManager.Instance is not { } ads)
        {
            return;
        }
        if (ads.CheckRewardBasedVideoAlready())
        {
            ads.ShowRewardBasedVideo();
        }
        else
        {
            ads.RequestRewardBasedVideo();
        }
    }
}
