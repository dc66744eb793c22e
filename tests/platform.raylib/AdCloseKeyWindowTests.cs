using Gyrex.Platform.Ads;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class AdCloseKeyWindowTests
{
    /// <summary>Shows the ad once it has loaded, then taps Escape through the display inside one slow frame.</summary>
    private sealed class Hand : Component
    {
        internal InterstitialAd ad = null!;
        internal AdPresenter presenter = null!;
        internal XTestInput x = null!;
        internal long tappedAt;
        internal bool sawBackPress;

        protected override void Update()
        {
            sawBackPress |= Engine.Service<InputSystem>().WasBackPressed;
            if (tappedAt == 0 && ad.IsLoaded() && !presenter.IsFullScreenShowing && Engine.Time.FrameCount > 5)
            {
                ad.Show();
            }
            else if (tappedAt == 0 && presenter.IsFullScreenShowing)
            {
                // About ten milliseconds down, well inside a frame of a hundred: the window sees the
                // press and the release in the same poll of its events.
                x.Key(XTestInput.EscapeKeysym, isDown: true);
                Thread.Sleep(10);
                x.Key(XTestInput.EscapeKeysym, isDown: false);
                tappedAt = Engine.Time.FrameCount;
            }
        }
    }

    [WindowFact(NeedsInputInjection = true)]
    public void A_back_tap_shorter_than_a_frame_closes_a_full_screen_ad_at_a_low_frame_rate()
    {
        using var display = XvfbDisplay.Start();
        using var x = XTestInput.Open();
        var engine = new Engine();
        var settings = new AdsSettings { InterstitialUnit = "i", LatencySeconds = 0, FillRate = 1 };
        var sdk = AdsSdk.Install(engine, new HouseAdsNetwork(settings, [new HouseCreative("Title", "Line", Color.White, null)]), settings);
        sdk.Initialize("app");
        var ad = sdk.CreateInterstitial("i");
        var closedAt = 0L;
        ad.OnAdClosed += (_, _) => closedAt = engine.Time.FrameCount;
        ad.LoadAd(new AdRequest.Builder().Build());
        var hand = engine.Scene.CreateObject("hand").AddComponent<Hand>();
        hand.ad = ad;
        hand.presenter = sdk.Presenter;
        hand.x = x;

        var code = RaylibWindow.Run(engine, new RaylibWindowOptions { Width = 540, Height = 960, Frames = 40, IsMuted = true, TargetFps = 10 });

        Assert.Equal(0, code);
        Assert.True(hand.tappedAt > 0, "the ad was never shown");
        Assert.False(sdk.Presenter.IsFullScreenShowing, "the tap did not close the ad");
        Assert.InRange(closedAt, hand.tappedAt, hand.tappedAt + 3);
        Assert.False(hand.sawBackPress, "the tap that closed the ad reached the game as a back press too");
    }
}
