/*
 * Owns the banner, the interstitial and the rewarded video, and decides when each is requested and
 * shown. Awake records the instance and the main thread, and Start schedules SetupMarlo, which
 * obtains the SDK and makes the first banner and video requests. Until then, or when the session
 * has no SDK, the request and show methods do nothing beyond counting and logging. SDK events come
 * back through handlers that pass their work to OnMainThread, so the banner flag changes only
 * there or in RequestBanner.
 */
using System.Globalization;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tasks;

namespace Gyrex.Game.Ads;

/// <summary>
/// The one component that talks to the ads SDK: a banner at the bottom, an interstitial on every
/// third finished run, and the rewarded video whose reward goes into the gem wallet. The SDK raises
/// its events on its own thread; every handler hands its body to the main thread before it runs.
/// </summary>
public partial class AdManager : Component
{
    /// <summary>
    /// Each thread has its own copy, so Instance is set only on the thread that ran Awake or the
    /// setter and reads null on others. The SDK handlers therefore work on their own object and not
    /// through Instance.
    /// </summary>
    [ThreadStatic]
    private static AdManager? _instance;
    private BannerView? bannerView;
    private InterstitialAd? interstitial;
    private RewardBasedVideoAd? rewardBasedVideo;
    public string AppID_Android = "";
    public string BannerID_Android = "";
    public string InterstitialID_Android = "";
    public string RewardVideoID_Android = "";
    public string AppID_IOS = "";
    public string BannerID_IOS = "";
    public string InterstitialID_IOS = "";
    public string RewardVideoID_IOS = "";
    /// <summary>
    /// Starts at 1 so that the first ShowInterstitial call makes it 2, the step that loads an ad.
    /// </summary>
    private int countToShowInterstital = 1;
    /// <summary>
    /// True from the moment a banner is requested until its load fails, so it also covers a banner
    /// still loading.
    /// </summary>
    private bool isBannerActive;

    /// <summary>The remote ad switch; the scene binds it to the profile's mirror of that value.</summary>
    internal Func<bool> isAdSwitchOn = static () => true;

    private AdsSdk? _sdk;
    private MainThreadContext _mainThread = null!;

    public static AdManager? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public BannerView? BannerView => bannerView;

    /// <summary>
    /// The stored value is inverted: 0 allows ads and anything else stops banners and
    /// interstitials. The rewarded video does not consult it.
    /// </summary>
    private bool isShowAds => Engine.Prefs.GetInt("IsShowAds") == 0;

    protected override void Awake()
    {
        _instance = this;
        _mainThread = Engine.MainThread;
    }

    /// <summary>
    /// The call is tied to this object and gives the scene three seconds before ad work begins.
    /// </summary>
    protected override void Start() => Engine.Tweens.DelayedCall(GameObject, 3f, SetupMarlo);

    public void SetupMarlo()
    {
        _sdk = AdsSdk.Of(Engine);
        if (_sdk is null)
        {
            Engine.Log.Warning("No ads SDK in this session: ads are off.", GameObject);
            return;
        }
        _sdk.Initialize(AppID_Android);
        rewardBasedVideo = _sdk.RewardBasedVideo;
        // Handlers are attached before the first request, so no event of that load can be missed.
        // A second call of SetupMarlo would attach them again and each event would then be handled
        // twice.
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestBanner();
        RequestRewardBasedVideo();
    }

    public void RequestBanner()
    {
        if (_sdk is null || !isShowAds || isBannerActive)
        {
            return;
        }
        // Set before loading, so a repeated call while the load is under way returns early instead
        // of replacing the banner.
        isBannerActive = true;
        // A banner whose load failed is still held here; it is released before its successor takes
        // the field.
        bannerView?.Destroy();
        bannerView = _sdk.CreateBanner(BannerID_Android, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        if (_sdk is null)
        {
            return;
        }
        // One interstitial is held at a time, so the previous one is released whether or not it
        // was shown.
        interstitial?.Destroy();
        interstitial = _sdk.CreateInterstitial(InterstitialID_Android);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), RewardVideoID_Android);

    public void ShowInterstitial()
    {
        if (!isShowAds)
        {
            return;
        }
        // The counter runs in a cycle of three: the first call makes it 2 and requests an ad, the
        // second makes it 3 and shows that ad if loaded, the third makes it 4 and only logs. While
        // ads are off the count stands still.
        countToShowInterstital += 1;
        switch (countToShowInterstital % 3)
        {
            case 2:
                // The remote switch is checked only when requesting; an ad already loaded is still
                // shown at the next step.
                if (isAdSwitchOn())
                {
                    RequestInterstitial();
                }
                Engine.Log.Debug("Interstitial is not ready yet", Name);
                break;
            case 0:
                if (interstitial is not null && interstitial.IsLoaded())
                {
                    interstitial.Show();
                }
                break;
            default:
                Engine.Log.Debug("Interstitial is not ready yet", Name);
                break;
        }
    }

    public void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
        }
        else
        {
            Engine.Log.Debug("Reward based video ad is not ready yet", Name);
        }
    }

    /// <summary>
    /// Lets a caller test for a video before offering it; false before setup and while one is
    /// loading.
    /// </summary>
    public bool CheckRewardBasedVideoAlready() => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();

    public void DestroyBanner() => bannerView?.Destroy();

    public void DestroyInterstitial() => interstitial?.Destroy();

    public void DestroyRewardVideo() { }

    private static AdRequest CreateAdRequest() =>
        new AdRequest.Builder().TagForChildDirectedTreatment(false).AddExtra("color_bg", "9B30FF").Build();

    private void PayReward(Reward reward)
    {
        // The amount and type reported by the SDK are only logged. What is paid is decided by
        // Grant, which returns false when no offer is pending.
        Engine.Log.Debug("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type, GameObject);
        if (!Engine.Service<Rewards>().Grant())
        {
            // Nothing asked for this video, so nothing says what it is worth.
            Engine.Log.Warning("A rewarded video paid out with no store or score screen offer behind it; no gems are added.", GameObject);
        }
    }

    /// <summary>Runs <paramref name="body"/> on the main thread, at the next frame when called from elsewhere, while the manager exists.</summary>
    private void OnMainThread(Action body)
    {
        // Already on the main thread, the body runs at once, so its effects are visible when this
        // method returns.
        if (_mainThread.IsMainThread)
        {
            body();
            return;
        }
        _mainThread.Post(() =>
        {
            // Checked when the posted action runs, not when it is queued, because the manager may
            // be destroyed in between.
            if (this.Exists())
            {
                body();
            }
        });
    }
}
