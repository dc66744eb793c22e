/*
 * Receives the events of the three ad kinds and forwards each to the main thread through
 * OnMainThread, where most end as a debug line. Four do more: a failed banner frees its slot, a
 * closed interstitial tries the banner again, a rewarded video goes to PayReward, and a closed
 * video requests the next one. The handlers are attached in SetupMarlo, RequestBanner and
 * RequestInterstitial.
 */
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ads;

namespace Gyrex.Game.Ads;

/// <summary>The SDK's event handlers: a status line each, and the few that drive the ad flow.</summary>
public partial class AdManager
{
    public void HandleAdLoaded(object? sender, EventArgs args) => OnMainThread(() => Log("HandleAdLoaded event received"));

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => OnMainThread(() =>
    {
        Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        // Opens the guard in RequestBanner again. No retry starts here, which avoids a tight loop
        // of failing requests; the next closed interstitial makes one.
        isBannerActive = false;
    });

    public void HandleAdOpened(object? sender, EventArgs args) => OnMainThread(() => Log("HandleAdOpened event received"));

    public void HandleAdClosed(object? sender, EventArgs args) => OnMainThread(() => Log("HandleAdClosed event received"));

    public void HandleAdLeftApplication(object? sender, EventArgs args) => OnMainThread(() => Log("HandleAdLeftApplication event received"));

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => OnMainThread(() => Log("HandleInterstitialLoaded event received"));

    /// <summary>
    /// The failed ad stays in its field but is not loaded, so ShowInterstitial passes over it until
    /// its next request step replaces it.
    /// </summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        OnMainThread(() => Log("HandleInterstitialFailedToLoad event received with message: " + args.Message));

    public void HandleInterstitialOpened(object? sender, EventArgs args) => OnMainThread(() => Log("HandleInterstitialOpened event received"));

    public void HandleInterstitialClosed(object? sender, EventArgs args) => OnMainThread(() =>
    {
        Log("HandleInterstitialClosed event received");
        // True here means a banner is loading or in place; only a failed or never requested one is
        // asked for.
        if (!isBannerActive)
        {
            RequestBanner();
        }
    });

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => OnMainThread(() => Log("HandleInterstitialLeftApplication event received"));

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => OnMainThread(() => Log("HandleRewardBasedVideoLoaded event received"));

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        OnMainThread(() => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message));

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => OnMainThread(() => Log("HandleRewardBasedVideoOpened event received"));

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => OnMainThread(() => Log("HandleRewardBasedVideoStarted event received"));

    /// <summary>
    /// Payment hangs on this event and not on closing, so a video closed without a reward event
    /// never reaches PayReward.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => OnMainThread(() => PayReward(args));

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => OnMainThread(() =>
    {
        Log("HandleRewardBasedVideoClosed event received");
        Engine.Service<GemWallet>().Earn(0);
        // Loads the next video as soon as this one is closed, so that another can be offered
        // later.
        RequestRewardBasedVideo();
    });

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => OnMainThread(() => Log("HandleRewardBasedVideoLeftApplication event received"));

    /// <summary>
    /// Reads Engine and Name, so the handlers call it inside OnMainThread and not directly on the
    /// SDK's thread.
    /// </summary>
    private void Log(string line) => Engine.Log.Debug(line, Name);
}
