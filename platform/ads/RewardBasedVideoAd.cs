namespace Gyrex.Platform.Ads;

/// <summary>
/// The one rewarded video of the SDK: loaded with a unit each time, shown full screen with a
/// countdown, paying its reward only when it has played to its end.
/// </summary>
public sealed class RewardBasedVideoAd : AdObject
{
    internal RewardBasedVideoAd(AdsSdk sdk) : base(sdk, AdKind.RewardedVideo, "")
    {
    }

    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string unitId) => BeginLoad(request, unitId);

    /// <summary>Shows the loaded video; without one (or while another full-screen ad is up) nothing happens.</summary>
    public void Show()
    {
        if (Sdk.Presenter.IsFullScreenShowing || !TryTakeForShow())
        {
            return;
        }
        Sdk.Presenter.Present(this, Creative, Sdk.Settings.VideoSeconds);
        RaiseOpening();
        Sdk.Worker.Queue(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    internal void RaiseRewarded()
    {
        var reward = new Reward(Sdk.Settings.RewardAmount, Sdk.Settings.RewardType);
        Sdk.Worker.Queue(() => OnAdRewarded?.Invoke(this, reward));
    }
}
