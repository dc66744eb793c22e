namespace Gyrex.Platform.Ads;

/// <summary>A full-screen ad with a close control, shown once per load.</summary>
public sealed class InterstitialAd : AdObject
{
    internal InterstitialAd(AdsSdk sdk, string unitId) : base(sdk, AdKind.Interstitial, unitId)
    {
    }

    public void LoadAd(AdRequest request) => BeginLoad(request, UnitId);

    /// <summary>Shows the loaded ad; without one (or while another full-screen ad is up) nothing happens.</summary>
    public void Show()
    {
        if (Sdk.Presenter.IsFullScreenShowing || !TryTakeForShow())
        {
            return;
        }
        Sdk.Presenter.Present(this, Creative, videoSeconds: 0.0);
        RaiseOpening();
    }

    public void Destroy()
    {
        MarkDestroyed();
        Sdk.Presenter.Dismiss(this);
    }
}
