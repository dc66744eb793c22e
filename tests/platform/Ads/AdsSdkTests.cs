/*
 * Exercises the ads SDK by stepping an engine by hand, with a silent audio backend and scripted
 * input in place of real devices. Most tests build a Rig, load an ad, run frames until the load is
 * due, and call Drain so that the SDK's thread has raised its events before they are checked. The
 * order matters: Frames moves game time, which makes a load due, while Drain only waits for the
 * other thread. Tests that go on to show an ad then look at input, sound, drawing or the order of
 * events.
 */
using System.Collections.Concurrent;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Ads;

/// <summary>The ads SDK on a bare engine: loads answered on its thread after their latency, and full-screen ads that take the input and the sound.</summary>
public sealed class AdsSdkTests
{
    /// <summary>
    /// Holds one test's engine, devices and initialised SDK. By default a load takes half a second,
    /// is always filled, and a video lasts one second; tests with a latency of 0 need a single
    /// frame before the answer.
    /// </summary>
    private sealed class Rig
    {
        public Rig(double latency = 0.5, double fill = 1.0, double video = 1.0)
        {
            Engine = new Engine();
            Audio = new SilentAudioBackend();
            Engine.Service<AudioSystem>().UseBackend(Audio);
            Input = new ScriptedInputSource();
            Engine.Service<InputSystem>().UseSource(Input);
            var settings = new AdsSettings
            {
                BannerUnit = "b",
                InterstitialUnit = "i",
                RewardedUnit = "r",
                LatencySeconds = latency,
                FillRate = fill,
                VideoSeconds = video,
                RewardAmount = 2,
                RewardType = "gems",
            };
            // The one creative has the texts "T" and "L" and a white accent, which the drawing
            // test searches for.
            Sdk = AdsSdk.Install(Engine, new HouseAdsNetwork(settings, [new HouseCreative("T", "L", Color.White, null)]), settings);
            // A load made before this call fails, as the last test shows, so the rig makes it for
            // its tests.
            Sdk.Initialize("app");
        }

        public Engine Engine { get; }

        public SilentAudioBackend Audio { get; }

        public ScriptedInputSource Input { get; }

        public AdsSdk Sdk { get; }

        /// <summary>Events in the order the SDK raised them, with the thread each came on.</summary>
        public ConcurrentQueue<(string Name, int Thread)> Events { get; } = new();

        /// <summary>
        /// Call this before LoadAd, or an early answer may go unrecorded. The name tells ads apart
        /// in the shared queue.
        /// </summary>
        public void Watch(AdObject ad, string name)
        {
            ad.OnAdLoaded += (_, _) => Note(name + " loaded");
            ad.OnAdFailedToLoad += (_, e) => Note(name + " failed: " + e.Message);
            ad.OnAdOpening += (_, _) => Note(name + " opening");
            ad.OnAdClosed += (_, _) => Note(name + " closed");
            if (ad is RewardBasedVideoAd video)
            {
                video.OnAdStarted += (_, _) => Note(name + " started");
                video.OnAdRewarded += (_, r) => Note($"{name} rewarded {r.Amount} {r.Type}");
            }
        }

        /// <summary>
        /// Each frame is a sixtieth of a second, so 30 frames move game time by half a second at
        /// normal time scale.
        /// </summary>
        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Engine.Frame(1.0 / 60.0);
            }
        }

        /// <summary>Waits for the SDK's thread to raise what it was given.</summary>
        public void Drain()
        {
            // The limit is in real time. On reaching it the method returns quietly, so a stuck SDK
            // shows as a failed assertion and not as a hang. No frames run here, so a load that is
            // not yet due stays pending until the limit.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (Sdk.PendingWork > 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(1);
            }
        }

        public string[] Names => [.. Events.Select(e => e.Name)];

        /// <summary>
        /// Runs on whichever thread raised the event, which is why the queue is a concurrent one
        /// and the thread id is taken here.
        /// </summary>
        private void Note(string name) => Events.Enqueue((name, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void A_load_is_answered_on_the_sdk_thread_once_its_latency_has_passed_in_game_time()
    {
        var rig = new Rig(latency: 0.5);
        var ad = rig.Sdk.CreateInterstitial("i");
        rig.Watch(ad, "inter");
        ad.LoadAd(new AdRequest.Builder().Build());
        // 28 frames are 28 / 60 = 0.467 s, just short of the 0.5 s latency; the four further on
        // bring it to 0.533 s.
        rig.Frames(28);
        // Not yet due: the load waits on the main thread's clock, not on the SDK's thread.
        Thread.Sleep(20);
        // A load that is still waiting out its latency already counts as pending work.
        Assert.Equal(1, rig.Sdk.PendingWork);
        Assert.Empty(rig.Events);
        Assert.False(ad.IsLoaded());

        rig.Frames(4);
        rig.Drain();
        Assert.Equal(["inter loaded"], rig.Names);
        Assert.True(ad.IsLoaded());
        Assert.NotEqual(rig.Engine.MainThread.MainThreadId, rig.Events.Single().Thread);
    }

    /// <summary>
    /// The first case has a valid unit but a fill rate of 0; the second is sure of a fill but asks
    /// for an interstitial from the banner unit.
    /// </summary>
    public static TheoryData<double, string, string> Failures => new()
    {
        { 0.0, "i", "inter failed: No fill" },
        { 1.0, "b", "inter failed: Ad unit 'b' serves no Interstitial ads" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_finds_nothing_fails_with_a_message_and_shows_nothing(double fill, string unit, string expected)
    {
        var rig = new Rig(latency: 0, fill: fill);
        var ad = rig.Sdk.CreateInterstitial(unit);
        rig.Watch(ad, "inter");
        ad.LoadAd(new AdRequest.Builder().Build());
        rig.Frames(1);
        rig.Drain();
        Assert.Equal([expected], rig.Names);
        // Show on an ad that failed to load must do nothing, and must not throw.
        ad.Show();
        Assert.False(rig.Sdk.Presenter.IsFullScreenShowing);
    }

    [Fact]
    public void An_answer_for_a_destroyed_ad_or_an_older_load_is_dropped()
    {
        var rig = new Rig(latency: 0.1);
        var gone = rig.Sdk.CreateInterstitial("i");
        rig.Watch(gone, "gone");
        gone.LoadAd(new AdRequest.Builder().Build());
        // Destroyed in the same frame as its load, so the answer comes due only after the ad is
        // gone.
        gone.Destroy();
        var video = rig.Sdk.RewardBasedVideo;
        rig.Watch(video, "video");
        // This load asks the banner unit for a video and is replaced at once by the next one. A
        // single "video loaded" and no failure shows that only the newer load was answered.
        video.LoadAd(new AdRequest.Builder().Build(), "b");
        video.LoadAd(new AdRequest.Builder().Build(), "r");
        // 10 / 60 = 0.167 s, past the latency of 0.1 s for all the loads above.
        rig.Frames(10);
        rig.Drain();
        Assert.Equal(["video loaded"], rig.Names);
        Assert.False(gone.IsLoaded());
    }

    [Fact]
    public void A_video_pays_once_only_when_run_to_its_end_and_its_events_keep_their_order()
    {
        var rig = new Rig(latency: 0, video: 1.0);
        var video = rig.Sdk.RewardBasedVideo;
        rig.Watch(video, "v");
        video.LoadAd(new AdRequest.Builder().Build(), "r");
        rig.Frames(1);
        rig.Drain();
        video.Show();
        // Showing uses up the load, so the second showing below needs a LoadAd of its own.
        Assert.False(video.IsLoaded());
        // Half of the one-second video, so closing it now must raise no reward.
        rig.Frames(30);
        rig.Sdk.Presenter.Close();
        rig.Drain();
        Assert.Equal(["v loaded", "v opening", "v started", "v closed"], rig.Names);

        video.LoadAd(new AdRequest.Builder().Build(), "r");
        rig.Frames(1);
        rig.Drain();
        video.Show();
        // A paused game does not stop the video.
        rig.Engine.Time.TimeScale = 0f;
        // 200 frames are 3.3 s of unscaled time, well past the video's end even though the game's
        // own clock stands still.
        rig.Frames(200);
        // Reaching the end does not close the ad; it stays up until Close is called.
        Assert.True(rig.Sdk.Presenter.HasVideoFinished);
        rig.Sdk.Presenter.Close();
        rig.Drain();
        // Skips the four events of the showing that was cut short. The reward must come between
        // the start and the close, and once.
        Assert.Equal(["v loaded", "v opening", "v started", "v rewarded 2 gems", "v closed"], rig.Names[4..]);
    }

    [Fact]
    public void A_full_screen_ad_keeps_taps_and_keys_from_the_game_and_its_close_control_ends_it()
    {
        var rig = new Rig(latency: 0);
        var input = rig.Engine.Service<InputSystem>();
        var ad = rig.Sdk.CreateInterstitial("i");
        rig.Watch(ad, "inter");
        ad.LoadAd(new AdRequest.Builder().Build());
        rig.Frames(1);
        rig.Drain();
        // The pointer goes down before the ad opens, so that the ad has a held finger to take from
        // the game.
        rig.Input.PressPointer(new System.Numerics.Vector2(100f, 100f));
        rig.Frames(1);
        Assert.True(input.IsPrimaryDown);

        ad.Show();
        rig.Frames(1);
        // The finger the game had is lifted, and nothing new gets through.
        Assert.False(input.IsPrimaryDown);
        rig.Input.ReleasePointer();
        rig.Input.PressKey(Key.Space);
        rig.Frames(1);
        rig.Input.ReleaseKey(Key.Space);
        rig.Input.TapPointer(new System.Numerics.Vector2(100f, 100f));
        rig.Frames(3);
        Assert.False(input.IsKeyDown(Key.Space));
        Assert.Empty(input.Touches);
        Assert.True(rig.Sdk.Presenter.IsFullScreenShowing);

        // The position comes from the presenter, so the test does not depend on where the layout
        // puts the control.
        var close = rig.Sdk.Presenter.CloseControl.Center;
        rig.Input.PressPointer(close);
        rig.Frames(1);
        rig.Input.ReleasePointer();
        rig.Frames(1);
        Assert.False(rig.Sdk.Presenter.IsFullScreenShowing);
        rig.Drain();
        Assert.Equal(["inter loaded", "inter opening", "inter closed"], rig.Names);

        // The same spot, pressed after the ad has gone, must reach the game again.
        rig.Input.PressPointer(close);
        rig.Frames(1);
        Assert.True(input.IsPrimaryDown);
    }

    /// <summary>
    /// Needs a rig with a latency of 0, as it runs one frame before draining; with a longer one the
    /// load would still be pending at Show. No frame runs after Show, so callers step the engine
    /// themselves.
    /// </summary>
    private static InterstitialAd ShowInterstitial(Rig rig)
    {
        var ad = rig.Sdk.CreateInterstitial("i");
        ad.LoadAd(new AdRequest.Builder().Build());
        rig.Frames(1);
        rig.Drain();
        ad.Show();
        return ad;
    }

    [Theory]
    // Down for one poll (a tap shorter than a frame, as the window reports it), or held for a while.
    [InlineData("escape", 1)]
    [InlineData("escape", 20)]
    [InlineData("mouse back", 1)]
    [InlineData("mouse back", 20)]
    public void A_back_press_closes_a_full_screen_ad_and_is_not_also_the_game_s_back_press(string control, int heldFrames)
    {
        var rig = new Rig(latency: 0);
        var input = rig.Engine.Service<InputSystem>();
        ShowInterstitial(rig);
        // Gives the ad a frame with the control up, so that what follows counts as a new press; a
        // control already down does not close the ad.
        rig.Frames(1);
        // Escape is set by key calls and the mouse button by a property; this lets the steps below
        // serve both.
        void Hold(bool isDown)
        {
            if (control == "escape" && isDown)
            {
                rig.Input.PressKey(Key.Escape);
            }
            else if (control == "escape")
            {
                rig.Input.ReleaseKey(Key.Escape);
            }
            else
            {
                rig.Input.IsBackButtonDown = isDown;
            }
        }

        Hold(isDown: true);
        var backPresses = 0;
        for (var i = 0; i < heldFrames; i++)
        {
            rig.Frames(1);
            // Checked after each frame, because the press closes the ad while the control may
            // still be down for up to 19 more frames, and none of those may reach the game.
            backPresses += input.WasBackPressed ? 1 : 0;
        }
        Assert.False(rig.Sdk.Presenter.IsFullScreenShowing);
        Hold(isDown: false);
        // The frame that sees the release is counted too, in case letting go were taken for a
        // press.
        rig.Frames(1);
        backPresses += input.WasBackPressed ? 1 : 0;
        Assert.Equal(0, backPresses);

        // The next press is the game's again.
        Hold(isDown: true);
        rig.Frames(1);
        Assert.True(input.WasBackPressed);
    }

    [Fact]
    public void A_back_key_held_since_before_the_ad_came_does_not_close_it_until_pressed_again()
    {
        var rig = new Rig(latency: 0);
        // Pressed a frame before the ad is loaded, so the ad finds the key already down when it
        // opens.
        rig.Input.PressKey(Key.Escape);
        rig.Frames(1);
        ShowInterstitial(rig);
        rig.Frames(5);
        Assert.True(rig.Sdk.Presenter.IsFullScreenShowing);
        rig.Input.ReleaseKey(Key.Escape);
        rig.Frames(1);
        rig.Input.TapKey(Key.Escape);
        rig.Frames(2);
        Assert.False(rig.Sdk.Presenter.IsFullScreenShowing);
        // The tap that closed the ad must not reach the game as well.
        Assert.False(rig.Engine.Service<InputSystem>().WasBackPressed);
    }

    [Fact]
    public void A_full_screen_ad_s_title_and_line_sit_inside_its_panel_clear_of_the_lower_edge()
    {
        var rig = new Rig(latency: 0);
        ShowInterstitial(rig);
        // Records each draw call with its kind, name, colour and matrix, so the layout can be
        // checked without a window.
        var surface = new Render.RecordingSurface(540, 960);
        rig.Sdk.Presenter.Draw(surface);
        // The creative's accent (white here) tints the panel behind its picture and texts.
        var panel = Assert.Single(surface.Calls, c => c.Kind == "quad" && c.Color == Color.White.WithAlpha(0.14f)).Matrix;
        // M32 is the vertical offset and M22 the vertical scale, here the panel's lower edge and
        // its height.
        var (bottom, top) = (panel.M32, panel.M32 + panel.M22);
        foreach (var text in new[] { "T", "L" })
        {
            var y = Assert.Single(surface.Calls, c => c.Kind == "text" && c.Name == text).Matrix.M32;
            // At 960 high, the text must start at least 28.8 px above the panel's lower edge and
            // 96 px below its top.
            Assert.InRange(y, bottom + (960f * 0.03f), top - (960f * 0.1f));
        }
    }

    [Fact]
    public void The_game_is_silent_under_a_full_screen_ad_and_each_voice_gets_its_volume_back()
    {
        var rig = new Rig(latency: 0);
        var music = rig.Engine.Scene.CreateObject("music").AddComponent<SoundSource>();
        music.Clip = new AudioClip("music", new float[100_000], 1000);
        music.Loop = true;
        music.Volume = 0.4f;
        music.Play();
        var ad = rig.Sdk.CreateInterstitial("i");
        ad.LoadAd(new AdRequest.Builder().Build());
        rig.Frames(1);
        rig.Drain();

        ad.Show();
        // This sound starts while the ad is up, unlike the music, which was already playing and
        // has to be turned down.
        var effect = rig.Engine.Scene.CreateObject("effect").AddComponent<SoundSource>();
        effect.PlayOneShot(new AudioClip("pop", new float[100_000], 1000), 0.5f);
        Assert.Equal(new AudioCall("Volume", "music", 0f, IsLooping: true), rig.Audio.Calls.Single(c => c.ClipName == "music" && c.Operation == "Volume"));
        // Single also proves that the sound began at volume 0, with no louder call before it.
        Assert.Equal(0f, rig.Audio.Calls.Single(c => c.ClipName == "pop").Volume);

        rig.Sdk.Presenter.Close();
        Assert.Equal(0.4f, rig.Audio.Calls.Last(c => c.ClipName == "music").Volume);
        Assert.Equal(0.5f, rig.Audio.Calls.Last(c => c.ClipName == "pop").Volume);
        // The music was muted and not stopped, so it is still playing when its volume returns.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_banner_is_a_strip_along_the_bottom_from_its_load_until_it_is_destroyed()
    {
        var rig = new Rig(latency: 0);
        var banner = rig.Sdk.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        Assert.False(rig.Sdk.Presenter.TryGetBannerRect(out _));
        banner.LoadAd(new AdRequest.Builder().Build());
        rig.Frames(1);
        rig.Drain();
        Assert.True(rig.Sdk.Presenter.TryGetBannerRect(out var strip));
        // The strip starts at the bottom-left corner and spans the full width, with its height
        // rounded to whole pixels.
        Assert.Equal(new ScreenRect(0f, 0f, rig.Engine.Screen.Width, MathF.Round(rig.Engine.Screen.Height * AdSize.SmartBanner.HeightFraction)), strip);
        banner.Destroy();
        Assert.False(rig.Sdk.Presenter.TryGetBannerRect(out _));
    }

    [Fact]
    public void A_load_before_initialisation_fails_and_a_request_keeps_what_it_was_built_with()
    {
        // Built by hand because a Rig initialises its SDK in the constructor.
        var engine = new Engine();
        var settings = new AdsSettings { BannerUnit = "b", InterstitialUnit = "i", RewardedUnit = "r" };
        var sdk = AdsSdk.Install(engine, new HouseAdsNetwork(settings, [new HouseCreative("T", "L", Color.White, null)]), settings);
        // A second Install on the same engine returns the first SDK, whatever network it is given.
        Assert.Same(sdk, AdsSdk.Install(engine, new HouseAdsNetwork(settings, [new HouseCreative("T", "L", Color.White, null)]), settings));
        string? message = null;
        var ad = sdk.CreateInterstitial("i");
        ad.OnAdFailedToLoad += (_, e) => message = e.Message;
        var builder = new AdRequest.Builder().TagForChildDirectedTreatment(false).AddExtra("k", "v");
        var request = builder.Build();
        // Added after Build, so it must not appear in the request, whose extras hold "k" alone.
        builder.AddExtra("later", "x");
        ad.LoadAd(request);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // No frame runs here, so the failure has to arrive without game time moving. The limit of
        // five seconds turns a missing answer into a failed assertion.
        while (message is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }
        Assert.Equal("The ads SDK has not been initialised", message);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, request.Extras);
        Assert.False(request.IsChildDirected);
        // The load is listed even though it failed.
        Assert.Equal(AdKind.Interstitial, sdk.Loads.Single().Kind);
    }
}
