using Gyrex.Game.Ads;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Render;

namespace Gyrex.Game.Tests.Ads;

/// <summary>
/// The game's components with the ads SDK, its house network answering at once, the ad manager
/// set up, and the store. Loads are still answered and events still raised on the SDK's own
/// thread: <see cref="Settle"/> waits for them and runs the frames that hand them over.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public static readonly AdsSettings Working = new()
    {
        AppId = "app",
        BannerUnit = "banner",
        InterstitialUnit = "inter",
        RewardedUnit = "video",
        LatencySeconds = 0,
        FillRate = 1,
        VideoSeconds = 1,
    };

    public AdFixture(AdsSettings? settings = null, int storedGems = 0, int isShowAds = 0, string? bannerUnit = null, bool isSetUp = true)
    {
        settings ??= Working;
        AdsSdk sdk = null!;
        Game = new GameFixture(storedGems: storedGems, beforeBuild: bed =>
        {
            bed.Engine.Prefs.SetInt("IsShowAds", isShowAds);
            sdk = AdsSdk.Install(bed.Engine, new HouseAdsNetwork(settings, [new HouseCreative("Title", "Line", Color.White, null)]), settings);
        });
        Sdk = sdk;
        (Ads, Store) = Bed.Build(scene =>
        {
            var ads = scene.CreateObject("AdManager").AddComponent<AdManager>();
            ads.AppID_Android = settings.AppId;
            ads.BannerID_Android = bannerUnit ?? settings.BannerUnit;
            ads.InterstitialID_Android = settings.InterstitialUnit;
            ads.RewardVideoID_Android = settings.RewardedUnit;
            var store = scene.CreateObject("Store").AddComponent<StoreComtroller>();
            return (ads, store);
        });
        Bed.Step();
        if (isSetUp)
        {
            Bed.Run(3.05);
            Settle();
        }
    }

    public GameFixture Game { get; }

    public TestBed Bed => Game.Bed;

    public AdsSdk Sdk { get; }

    public AdManager Ads { get; }

    public StoreComtroller Store { get; }

    public GemController Wallet => Game.Wallet;

    public int Loads(AdKind kind) => Sdk.Loads.Count(l => l.Kind == kind);

    /// <summary>
    /// Runs frames, giving the SDK's thread a moment after each, until it has nothing left to do
    /// and its events have reached the game. A load waiting out its latency counts as work, and
    /// only a frame hands it to the thread, so the waiting is short and the frames keep coming.
    /// </summary>
    public void Settle()
    {
        for (var round = 0; round < 500; round++)
        {
            Bed.Step();
            var deadline = DateTime.UtcNow.AddMilliseconds(20);
            while (Sdk.PendingWork > 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(1);
            }
            if (Sdk.PendingWork == 0 && Bed.Engine.MainThread.PendingCount == 0)
            {
                return;
            }
        }
        throw new TimeoutException("The ads SDK did not settle.");
    }

    /// <summary>Plays the shown rewarded video to its end and closes it.</summary>
    public void WatchVideoToTheEnd()
    {
        Assert.True(Sdk.Presenter.IsVideoShowing, "no video is showing");
        Bed.Run(Sdk.Settings.VideoSeconds + 0.1);
        Settle();
        Sdk.Presenter.Close();
        Settle();
    }

    public void Dispose() => Game.Dispose();
}
