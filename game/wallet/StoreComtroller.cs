using Gyrex.Game.Ads;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Zolt;
using Zolt.EzCanvas;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The store popup and the two watch-video actions. It only decides what the next rewarded video
/// pays and asks the ad manager to show one (or to load one when none is ready); the ad manager
/// pays when the video's reward arrives.
/// </summary>
public class StoreComtroller : SingletonBase<StoreComtroller>
{
    internal BaseCanvas storePopupCanvas = null!;
    private int coinCanGet;

    public int CoinCanGet => coinCanGet;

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
        coinCanGet = 5;
        SoundManager.Instance?.PlayClickSound();
        ShowOrLoadVideo();
    }

    public void PlayAdsInGameEnd(GameObject button)
    {
        button.SetActive(false);
        coinCanGet = GemController.Instance?.GetGemCollectedInWave ?? 0;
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
