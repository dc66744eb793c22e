/*
 * Runs up to three measurements in a fixed order: MeasureBanner on a SilentSurface, MeasureBanner
 * again in a raylib window when there is a display, then MeasureLoads. Home builds and settles the
 * two sessions MeasureBanner compares, and Time steps one block of frames on either of them. Both
 * sides of a comparison start from seed 3 and take turns within one loop, so drift in the
 * machine's speed falls on both. Sessions are stepped on the calling thread while the SDK answers
 * from its own, so setup has to wait in real time.
 */
using System.Diagnostics;
using System.Numerics;
using Gyrex.Content.Ads;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Raylib_cs;

namespace Gyrex.Bench;

/// <summary>
/// What the ads cost a frame. The home screen drawn with the banner up against the same screen
/// after the banner was destroyed, in alternating blocks of one run: through a surface that draws
/// nothing (the engine's and the SDK's own work, headless) and, with a display, through the
/// window's surface. Then the longest headless frame while rewarded videos keep loading (their
/// answers come on the SDK's thread), against the longest frame of the same scene without ads.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    private const int Blocks = 40;
    private const int BlockFrames = 50;

    public string Name => "ads";

    public string Description => "a frame with the banner up vs without it; the longest frame while ads load";

    public void Run(BenchReport report)
    {
        MeasureBanner(report, "no-op surface", new SilentSurface());
        if (RaylibWindow.HasDisplay())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(540, 960, "ads bench");
            try
            {
                // Zero turns off raylib's frame limiter; with a cap, EndDrawing would wait and pad
                // the timed blocks.
                Raylib.SetTargetFPS(0);
                // Declared inside the try, so the surface is disposed before the finally block
                // closes the window.
                using var surface = new RaylibDrawSurface(new Platform.Log.GameLog()) { Viewport = new Letterbox(0, 0, 540, 960) };
                MeasureBanner(report, "window", surface, present: true);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        else
        {
            report.Note("window figures skipped: " + RaylibWindow.NoDisplayMessage);
        }
        MeasureLoads(report);
    }

    /// <summary>
    /// Pass present: true only with a RaylibDrawSurface, because Frame casts to that type.
    /// </summary>
    private static void MeasureBanner(BenchReport report, string label, IDrawSurface surface, bool present = false)
    {
        var withBanner = Home(surface, out var bannerSdk);
        var without = Home(surface, out var plainSdk);
        // The same scene on both sides; one of them loses its banner once it has loaded.
        foreach (var banner in plainSdk.Banners.ToArray())
        {
            banner.Destroy();
        }
        // Home gives up silently when no banner arrives, so it is checked here; without one, both
        // sides would draw the same thing.
        if (!bannerSdk.Presenter.TryGetBannerRect(out _))
        {
            report.Note($"{label}: the banner did not load; no figure");
            return;
        }
        void Frame(GameSession s)
        {
            if (present)
            {
                Raylib.BeginDrawing();
                ((RaylibDrawSurface)surface).BeginFrame();
            }
            s.Frame();
            if (present)
            {
                ((RaylibDrawSurface)surface).EndFrame();
                Raylib.EndDrawing();
            }
        }
        var on = new List<double>();
        var off = new List<double>();
        long bytes = 0;
        long baseBytes = 0;
        for (var block = 0; block < Blocks; block++)
        {
            on.Add(Time(withBanner, Frame, out var allocated));
            off.Add(Time(without, Frame, out var baseAllocated));
            // Only blocks 20 to 39 count towards the bytes, which keeps early one-time allocations
            // out: 20 * 50 = 1000 frames a side, the divisor used below.
            if (block >= Blocks / 2)
            {
                bytes += allocated;
                baseBytes += baseAllocated;
            }
        }
        on.Sort();
        off.Sort();
        // With 40 sorted blocks this takes index 20, the upper of the middle two, so a few stalled
        // blocks barely move it. Dividing by 50 gives one frame: a 100 ms block is 2 ms.
        var onMs = on[on.Count / 2] / BlockFrames;
        var offMs = off[off.Count / 2] / BlockFrames;
        report.Figure($"home frame with the banner ({label}), median", onMs, "ms", offMs, "the same frame without it", target: offMs * 1.05);
        report.Figure($"bytes per frame with the banner ({label})", bytes / (double)(Blocks / 2 * BlockFrames), "B", baseBytes / (double)(Blocks / 2 * BlockFrames), "the same frame without it", target: 0);
    }

    private static GameSession Home(IDrawSurface surface, out AdsSdk sdk)
    {
        var session = new GameSession(seed: 3, isPlaying: false, new AdsOverrides(FillRate: 1.0, LatencySeconds: 0.0));
        session.Engine.Service<RenderSystem>().Surface = surface;
        sdk = AdsSdk.Of(session.Engine)!;
        // The SDK is set up 3 s in; then the banner's answer comes back from the SDK's thread.
        for (var i = 0; i < 400; i++)
        {
            session.Frame();
            if (i > 200 && sdk.PendingWork == 0 && sdk.Presenter.TryGetBannerRect(out _))
            {
                break;
            }
            // Up to i = 180 this only yields; later the 1 ms sleep gives the SDK's thread real
            // time to answer. The loop ends at i = 201 at the earliest.
            Thread.Sleep(i > 180 ? 1 : 0);
        }
        for (var i = 0; i < 300; i++)
        {
            session.Frame();
        }
        return session;
    }

    /// <summary>
    /// Returns the milliseconds of the whole block, not of one frame. Bytes are counted for the
    /// calling thread only, so allocations on the SDK's thread are not in them.
    /// </summary>
    private static double Time(GameSession session, Action<GameSession> frame, out long allocated)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < BlockFrames; i++)
        {
            frame(session);
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return ms;
    }

    private static void MeasureLoads(BenchReport report)
    {
        var loading = new GameSession(seed: 3, isPlaying: true, new AdsOverrides(FillRate: 0.5, LatencySeconds: 0.25));
        var plain = new GameSession(seed: 3, isPlaying: true);
        var sdk = AdsSdk.Of(loading.Engine)!;
        var ads = loading.Refs.Ads;
        for (var i = 0; i < 600; i++)
        {
            loading.Frame();
            plain.Frame();
        }
        var longestLoading = 0.0;
        var longestPlain = 0.0;
        var framesWithLoad = 0;
        for (var i = 0; i < 6000; i++)
        {
            // Asks 300 times for each kind over the run, before the clock starts, so the request
            // calls themselves are not timed.
            if (i % 20 == 0)
            {
                ads.RequestRewardBasedVideo();
                ads.RequestInterstitial();
            }
            framesWithLoad += sdk.PendingWork > 0 ? 1 : 0;
            var start = Stopwatch.GetTimestamp();
            loading.Frame();
            // A maximum, not a median: one long pause in 6000 frames sets the figure.
            longestLoading = Math.Max(longestLoading, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            plain.Frame();
            longestPlain = Math.Max(longestPlain, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        report.Figure("longest headless frame while ads load", longestLoading, "ms", longestPlain, "longest frame of the same play without ads", target: 2.0);
        report.Note($"frames with a load or an event pending: {framesWithLoad} of 6000; loads asked: {sdk.Loads.Count} (the last {sdk.Loads.Count} kept)");
    }

    /// <summary>Takes every drawing call and draws nothing: what is left is the engine's own work.</summary>
    private sealed class SilentSurface : IDrawSurface
    {
        /// <summary>
        /// Matches the 540 by 960 window, so both surfaces report the same size to the engine.
        /// </summary>
        public int Width => 540;

        public int Height => 960;

        public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Platform.Render.Color tint) { }

        public void FillQuad(in Matrix3x2 unitToScreen, Platform.Render.Color color) { }

        public void DrawText(string text, Vector2 position, float pixelSize, Platform.Render.Color color) { }

        /// <summary>
        /// Text still gets a plausible size without a font: 4 characters at 20 pixels measure 40 by
        /// 20.
        /// </summary>
        public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);

        public void PushClip(float x, float y, float width, float height) { }

        public void PopClip() { }
    }
}
