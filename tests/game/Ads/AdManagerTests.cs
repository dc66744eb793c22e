/*
 * Tests the ad manager and the store's paid videos against the ads SDK with its house network.
 * Each test builds an AdFixture, presses what the game would press, then calls Settle so that the
 * SDK's thread has finished and its events have been handed to the main thread. Only after that do
 * the load list, the presenter, the log and the wallet hold the result, so an assertion on them
 * needs a Settle before it. Loads are counted from the start of the fixture, and a normal set-up
 * already contributes one banner and one rewarded video.
 */
using Gyrex.Platform.Ads;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;

namespace Gyrex.Game.Tests.Ads;

public class AdManagerTests
{
    [Fact]
    public void The_sdk_is_set_up_three_seconds_after_start_with_a_banner_and_the_first_video()
    {
        // Leaving set-up out stops the fixture from running its own 3.05 seconds, so the test can
        // look at both sides of the delay: 2.9 s is still short of three, and 0.2 s more passes
        // it.
        using var f = new AdFixture(isSetUp: false);
        f.Bed.Run(2.9);
        Assert.False(f.Sdk.IsInitialized);
        Assert.False(f.Ads.CheckRewardBasedVideoAlready());

        f.Bed.Run(0.2);
        f.Settle();
        Assert.True(f.Sdk.IsInitialized);
        Assert.Equal("app", f.Sdk.AppId);
        Assert.Equal(1, f.Loads(AdKind.Banner));
        Assert.True(f.Ads.CheckRewardBasedVideoAlready());
        Assert.True(f.Sdk.Presenter.TryGetBannerRect(out var banner));
        Assert.Equal(0f, banner.Y);
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleAdLoaded event received"));
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleRewardBasedVideoLoaded event received"));
    }

    /// <summary>
    /// Each row is a situation, the stored IsShowAds value, the answer of the ad switch and six
    /// marks, one for each game over in order. "L S - L S -" means the first call loads, the second
    /// shows, the third does neither, and the cycle starts again.
    /// </summary>
    public static TheoryData<string, int, bool, string> Cadences => new()
    {
        // L: an interstitial was loaded at that game over; S: one was shown; -: neither.
        { "working loads", 0, true, "L S - L S -" },
        { "the ad switch off", 0, false, "- - - - - -" },
        { "IsShowAds 1", 1, true, "- - - - - -" },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Interstitials_follow_every_third_game_over(string situation, int isShowAds, bool adSwitch, string expected)
    {
        using var f = new AdFixture(isShowAds: isShowAds);
        // The switch is replaced after the fixture has finished set-up, so it can affect the
        // interstitials below but not the banner already requested.
        f.Ads.isAdSwitchOn = () => adSwitch;
        var seen = new List<string>();
        for (var gameOver = 1; gameOver <= 6; gameOver++)
        {
            // The loads are counted before the call because the list only grows; a load belongs to
            // this game over when the count has risen since.
            var loadsBefore = f.Loads(AdKind.Interstitial);
            f.Ads.ShowInterstitial();
            f.Settle();
            var shown = f.Sdk.Presenter.IsFullScreenShowing;
            // Showing is tested first, so a game over that shows an ad is marked S whatever the
            // load count did.
            seen.Add(shown ? "S" : f.Loads(AdKind.Interstitial) > loadsBefore ? "L" : "-");
            // Closing on every round keeps an ad shown now from being taken for one shown at the
            // next game over.
            f.Sdk.Presenter.Close();
            f.Settle();
        }
        Assert.True(expected == string.Join(' ', seen), $"{situation}: {string.Join(' ', seen)}");
        // The banner depends on IsShowAds alone here: the row with 1 never loads one, while the
        // row with the switch off still has the one from set-up.
        Assert.Equal(isShowAds == 0 ? 1 : 0, f.Loads(AdKind.Banner));
    }

    [Fact]
    public void With_the_switch_off_the_third_game_over_can_still_show_one_loaded_before()
    {
        using var f = new AdFixture();
        f.Ads.ShowInterstitial();
        f.Settle();
        // The switch goes off between the two calls, after the first has loaded an interstitial.
        // The second call shows that one, so the switch holds back new loads but not an ad already
        // in hand.
        f.Ads.isAdSwitchOn = static () => false;
        f.Ads.ShowInterstitial();
        f.Settle();
        Assert.True(f.Sdk.Presenter.IsFullScreenShowing);
    }

    [Fact]
    public void A_banner_that_failed_is_asked_for_again_only_when_an_interstitial_closes()
    {
        // Only the manager gets the unknown unit. The network keeps the settings' own banner unit,
        // so the set-up request is made and counted but fails.
        using var f = new AdFixture(bannerUnit: "no-such-unit");
        Assert.Equal(1, f.Loads(AdKind.Banner));
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleFailedToReceiveAd event received with message: Ad unit 'no-such-unit' serves no Banner ads"));

        // The explicit request brings the count from 1 to 2. The interstitial call after it loads
        // no banner, nor does the next one, which shows the ad; only the close below makes it 3.
        f.Ads.RequestBanner();
        f.Ads.ShowInterstitial();
        f.Settle();
        Assert.Equal(2, f.Loads(AdKind.Banner));
        f.Ads.ShowInterstitial();
        f.Settle();
        Assert.Equal(2, f.Loads(AdKind.Banner));

        f.Sdk.Presenter.Close();
        f.Settle();
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleInterstitialClosed event received"));
        Assert.Equal(3, f.Loads(AdKind.Banner));
    }

    [Fact]
    public void Every_load_carries_the_child_directed_tag_false_and_the_colour_extra()
    {
        using var f = new AdFixture();
        f.Ads.ShowInterstitial();
        f.Settle();
        f.Store.PlayAds();
        f.WatchVideoToTheEnd();

        // The order is checked as well as the content: banner and video from set-up, the
        // interstitial from the game over, and a second video requested when the watched one
        // closes.
        Assert.Equal([AdKind.Banner, AdKind.RewardedVideo, AdKind.Interstitial, AdKind.RewardedVideo], f.Sdk.Loads.Select(l => l.Kind));
        Assert.All(f.Sdk.Loads, load =>
        {
            Assert.False(load.Request.IsChildDirected);
            Assert.Equal(new Dictionary<string, string> { ["color_bg"] = "9B30FF" }, load.Request.Extras);
        });
        Assert.Equal(["banner", "video", "inter", "video"], f.Sdk.Loads.Select(l => l.UnitId));
    }

    [Fact]
    public void The_end_of_run_video_doubles_a_run_of_seven_gems_and_the_store_video_pays_five()
    {
        using var f = new AdFixture(storedGems: 10);
        // The run's count is cleared and then raised in single gems. These reach the balance as
        // they are collected, 10 + 7 = 17, and the video adds the same seven again for 24; the
        // label shows the doubled run, 14.
        f.Wallet.ResetGemCollectedInWave();
        for (var i = 0; i < 7; i++)
        {
            f.Wallet.UpdateGemCollectedInWave(1);
        }
        var button = f.Bed.Scene.CreateObject("WatchAds");
        f.Store.PlayAdsInGameEnd(button);
        Assert.False(button.ActiveSelf);
        f.WatchVideoToTheEnd();
        Assert.Equal(10 + 7 + 7, f.Wallet.NumberOfGem);
        Assert.Equal("14", f.Game.Game.coinCollectedText.Text);
        Assert.Equal(24, f.Bed.Engine.Prefs.GetInt("GemNumber"));
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleRewardBasedVideoRewarded event received for 1 gems"));

        // The video closed asks for the next one, which the store then shows.
        Assert.True(f.Ads.CheckRewardBasedVideoAlready());
        f.Store.PlayAds();
        f.WatchVideoToTheEnd();
        Assert.Equal(24 + 5, f.Wallet.NumberOfGem);
        // The store's video writes the same label, so the 14 left by the run is replaced although
        // no run was played in between.
        Assert.Equal("10", f.Game.Game.coinCollectedText.Text);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_one_reward_pays_once()
    {
        using var f = new AdFixture(storedGems: 3);
        f.Store.PlayAds();
        // Half of the one-second video has played when it is closed, so the reward has not been
        // earned. The close still asks for another load, which the second PlayAds uses.
        f.Bed.Run(0.5);
        f.Sdk.Presenter.Close();
        f.Settle();
        Assert.Equal(3, f.Wallet.NumberOfGem);
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleRewardBasedVideoClosed event received"));

        f.Store.PlayAds();
        f.Bed.Run(3);
        f.Settle();
        // Still up long after its end: the reward came once, not once a frame.
        Assert.True(f.Sdk.Presenter.IsVideoShowing);
        Assert.Equal(8, f.Wallet.NumberOfGem);
        Assert.Single(f.Bed.Lines, l => l.Message.StartsWith("HandleRewardBasedVideoRewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void Pressing_the_score_screen_video_with_none_loaded_hides_it_asks_for_a_load_and_pays_nothing()
    {
        // A fill rate of 0 makes the loads fail with "No fill", so no video is ever ready. The
        // first failure has already been logged during set-up.
        using var f = new AdFixture(new AdsSettings { AppId = "app", BannerUnit = "banner", InterstitialUnit = "inter", RewardedUnit = "video", LatencySeconds = 0, FillRate = 0 }, storedGems: 4);
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
        f.Wallet.ResetGemCollectedInWave();
        f.Wallet.UpdateGemCollectedInWave(2);
        var button = f.Bed.Scene.CreateObject("WatchAds");
        // The failed set-up load is in this count, so the assertion below measures only the load
        // that the press asks for.
        var loads = f.Loads(AdKind.RewardedVideo);

        f.Store.PlayAdsInGameEnd(button);
        f.Settle();
        Assert.False(button.ActiveSelf);
        Assert.Equal(loads + 1, f.Loads(AdKind.RewardedVideo));
        Assert.False(f.Sdk.Presenter.IsFullScreenShowing);
        // The two gems of the run are in the balance without any video, 4 + 2 = 6; a paid video
        // would have made it more.
        Assert.Equal(6, f.Wallet.NumberOfGem);

        f.Ads.ShowRewardBasedVideo();
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "Reward based video ad is not ready yet"));
    }

    [Fact]
    public void A_reward_with_no_store_in_the_scene_pays_nothing_and_ends_nothing()
    {
        using var f = new AdFixture(storedGems: 9);
        f.Bed.Scene.Destroy(f.Store);
        f.Bed.Step();
        // The manager is called directly because the usual way in, the store's PlayAds, went with
        // the store. The reward then finds no receiver and is logged, and closing still loads the
        // next video.
        f.Ads.ShowRewardBasedVideo();
        f.WatchVideoToTheEnd();
        Assert.Equal(9, f.Wallet.NumberOfGem);
        Assert.True(f.Bed.HasLog(LogLevel.Warning, "no store"));
        Assert.True(f.Ads.CheckRewardBasedVideoAlready());
    }

    [Fact]
    public void Handler_bodies_run_on_the_main_thread_though_the_events_come_from_the_sdk_thread()
    {
        var writes = new ThreadRecordingStore();
        using var f = new AdFixture(storedGems: 0);
        // The store is swapped in once set-up is over, so it records only the balance writes that
        // follow.
        f.Bed.Engine.Prefs = writes;
        var raisedOn = new List<int>();
        // This handler is attached to the SDK's own event and notes the raising thread, for
        // comparison with the thread on which the game writes the gems.
        f.Sdk.RewardBasedVideo.OnAdRewarded += (_, _) => raisedOn.Add(Environment.CurrentManagedThreadId);
        f.Store.PlayAds();
        f.WatchVideoToTheEnd();

        var main = f.Bed.Engine.MainThread.MainThreadId;
        // Both lists must be shown to hold something first, as the checks on their contents would
        // pass on an empty list.
        Assert.NotEmpty(raisedOn);
        Assert.DoesNotContain(main, raisedOn);
        Assert.NotEmpty(writes.GemWriters);
        Assert.All(writes.GemWriters, thread => Assert.Equal(main, thread));
    }

    /// <summary>Notes which thread wrote the balance.</summary>
    private sealed class ThreadRecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public List<int> GemWriters { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            if (key == "GemNumber")
            {
                // A write could arrive on a thread other than the main one, which is the very
                // thing under test, so adding to the list is locked. The test reads it after
                // settling.
                lock (GemWriters)
                {
                    GemWriters.Add(Environment.CurrentManagedThreadId);
                }
            }
            _inner.SetInt(key, value);
        }

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public void DeleteKey(string key) => _inner.DeleteKey(key);
    }
}
