/*
 * Measures processor load by taking samples from two kinds of window and comparing their medians.
 * Run opens one window at a time: BareLoop clears a window through raylib directly, while
 * GameScreen builds the real scene and hands it to RaylibWindow.Run, steering it from the
 * per-frame callback. Both let the window warm up, then start a CpuMeter and read it once the
 * measured frames are over. The paced bare loop's median is the baseline for the figures and sets
 * the 1.5× target.
 */
using System.Diagnostics;
using System.Globalization;
using Gyrex.Content;
using Gyrex.Content.Ads;
using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gyrex.Bench;

/// <summary>
/// The CPU the whole process uses (render threads included) while the game's window holds 60
/// frames per second on a still screen: the home screen, and a run paused under the pause popup.
/// Each runs through the window's own loop, in a 540×960 window, beside a bare raylib loop that
/// only clears, measured in the same run; then the same screens with every frame drawn, to show
/// what leaving unchanged frames out saves. GYREX_BENCH_SHOT=PREFIX saves a picture of each
/// measured screen. Needs a display (xvfb-run on a machine without one).
/// </summary>
public sealed class IdleCpuBench : IBenchmark
{
    /// <summary>
    /// Five seconds at 60 fps. It must stay above frame 90, where GameScreen presses pause, or the
    /// meter would start while the run is still being played.
    /// </summary>
    private const int WarmFrames = 300;
    /// <summary>
    /// Shared by both loops, so a bare sample and a game sample each span about four seconds.
    /// </summary>
    private const int MeasuredFrames = 240;
    private const int BareWarmFrames = 60;

    public string Name => "idle-cpu";

    public string Description => "CPU at 60 fps of the home and pause screens vs a bare raylib clear loop (paced both ways)";

    public void Run(BenchReport report)
    {
        // Asked before any window is opened, so a machine without a display gets a note instead of
        // a failed run.
        if (!RaylibWindow.HasDisplay())
        {
            report.Note("skipped: " + RaylibWindow.NoDisplayMessage);
            return;
        }
        var pairs = report.IntOption("pairs", 3);
        List<double> bare = [], raylibPaced = [], home = [], pause = [], homeDrawn = [], pauseDrawn = [];
        for (var i = 0; i < pairs; i++)
        {
            // Each round takes one sample of every kind, so a slow change in the machine's load
            // falls on all the lists and not on one of them.
            bare.Add(BareLoop(isRaylibPaced: false));
            raylibPaced.Add(BareLoop(isRaylibPaced: true));
            var h = GameScreen(isPaused: false, isEveryFrameDrawn: false);
            home.Add(h.Cores);
            homeDrawn.Add(h.Drawn);
            var p = GameScreen(isPaused: true, isEveryFrameDrawn: false);
            pause.Add(p.Cores);
            pauseDrawn.Add(p.Drawn);
        }
        var b = StartBench.Median(bare);
        var r = StartBench.Median(raylibPaced);
        report.Note($"{pairs} interleaved pairs, medians; the bare loop sleeps with the game's own pacer, or lets raylib's SetTargetFPS(60) wait");
        // The last argument is the target: with a bare median of 0.04 cores, the home screen is
        // held to 0.06.
        report.Figure("CPU at 60 fps, home screen at rest", StartBench.Median(home), "cores", b, "bare clear loop, game's pacer", 1.5 * b);
        report.Figure("  the same against raylib's pacing", StartBench.Median(home), "cores", r, "bare clear loop, SetTargetFPS");
        report.Figure("CPU at 60 fps, pause screen", StartBench.Median(pause), "cores", b, "bare clear loop, game's pacer", 1.5 * b);
        report.Figure("bare loop: game's pacer vs SetTargetFPS", b, "cores", r, "bare clear loop, SetTargetFPS");
        // The fully drawn screens are sampled once each, after the rounds, so these two figures
        // are single readings set against a median.
        var homeEvery = GameScreen(isPaused: false, isEveryFrameDrawn: true);
        var pauseEvery = GameScreen(isPaused: true, isEveryFrameDrawn: true);
        report.Figure("  every frame drawn: home", homeEvery.Cores, "cores", b, "bare clear loop, game's pacer");
        report.Figure("  every frame drawn: pause", pauseEvery.Cores, "cores", b, "bare clear loop, game's pacer");
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"frames drawn of {MeasuredFrames}: home {StartBench.Median(homeDrawn)}, pause {StartBench.Median(pauseDrawn)} (the others showed what the window already showed)"));
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"every sample, cores: bare {string.Join(" ", bare.Select(x => x.ToString("0.###", CultureInfo.InvariantCulture)))}; SetTargetFPS {string.Join(" ", raylibPaced.Select(x => x.ToString("0.###", CultureInfo.InvariantCulture)))}; home {string.Join(" ", home.Select(x => x.ToString("0.###", CultureInfo.InvariantCulture)))}"));
    }

    private static double BareLoop(bool isRaylibPaced)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "bare loop");
        try
        {
            // Zero turns raylib's own wait off, leaving the pacer below as the only one; with both
            // active a frame could wait twice.
            Raylib.SetTargetFPS(isRaylibPaced ? 60 : 0);
            var pacer = new FramePacer(60);
            var meter = new CpuMeter();
            for (var i = 0; i < BareWarmFrames + MeasuredFrames; i++)
            {
                // Checked before the frame is drawn, so frames 60 to 299 are measured, exactly
                // 240.
                if (i == BareWarmFrames)
                {
                    meter.Start();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(5, 5, 12, 255));
                Raylib.EndDrawing();
                if (!isRaylibPaced)
                {
                    pacer.Wait();
                }
            }
            // Evaluated before the finally block runs, which keeps closing the window out of the
            // figure.
            return meter.Cores();
        }
        finally
        {
            // The target rate is raylib's global state, so it is cleared before another window is
            // opened in this process.
            Raylib.SetTargetFPS(0);
            Raylib.CloseWindow();
        }
    }

    private static (double Cores, int Drawn) GameScreen(bool isPaused, bool isEveryFrameDrawn)
    {
        // The process id keeps benches running at the same time apart. Calls within one process
        // reuse the path, which works because each deletes the folder before the next begins.
        var data = Path.Combine(Path.GetTempPath(), "gyrex-bench-idle-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var engine = new Engine(new EngineOptions { Log = new GameLog(), Seed = 3, DataFolder = data });
            var tunables = Tunables.Default;
            GameSystems.Install(engine, tunables);
            // As the executable starts the game: the house banner is part of the home screen.
            GameAds.Install(engine, tunables, Content.Localization.LocalizationTable.For(engine), isHeadless: false, new AdsOverrides(), seed: 1);
            // Assigned by the build callback and captured by AfterFrame, which reads it at frames
            // 30 and 90 of a paused run; the scene must be built by then.
            GameSceneRefs refs = null!;
            engine.LoadScene(scene => refs = GameScene.Build(scene, tunables, isHeadless: false));
            var meter = new CpuMeter();
            var drawn = 0;
            RaylibWindow.Run(engine, new RaylibWindowOptions
            {
                Width = 540,
                Height = 960,
                IsMuted = true,
                IsEveryFrameDrawn = isEveryFrameDrawn,
                ScreenshotNow = () => Environment.GetEnvironmentVariable("GYREX_BENCH_SHOT") is { } shot && engine.Time.FrameCount == 400 ? shot + (isPaused ? "-pause.png" : "-home.png") : null,
                Frames = WarmFrames + MeasuredFrames,
                AfterFrame = (frame, isDrawn) =>
                {
                    // The run has to start before it can be paused: play is pressed at frame 30,
                    // pause at 90, and the remaining 210 warm-up frames let the popup settle.
                    if (isPaused && frame == 30)
                    {
                        refs.Game.OnPlayButtonClick("circleMode");
                    }
                    if (isPaused && frame == 90)
                    {
                        refs.Pause.OnPauseButtonClicked();
                    }
                    if (frame == WarmFrames)
                    {
                        meter.Start();
                    }
                    else if (frame > WarmFrames && isDrawn)
                    {
                        // Counts only frames after the one that started the meter, so warm-up
                        // drawing never enters the total.
                        drawn++;
                    }
                },
            });
            return (meter.Cores(), drawn);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>CPU time of the whole process per second of wall time since <see cref="Start"/>.</summary>
    private sealed class CpuMeter
    {
        /// <summary>
        /// Start sets both baselines together, and Cores is meaningful only after it.
        /// </summary>
        private TimeSpan _cpu;
        private long _wall;

        public void Start()
        {
            _cpu = Process.GetCurrentProcess().TotalProcessorTime;
            _wall = Stopwatch.GetTimestamp();
        }

        /// <summary>
        /// 0.2 s of processor time over 4 s of wall time gives 0.05 cores. Threads add up, so
        /// several busy ones can push the result above 1.
        /// </summary>
        public double Cores() =>
            (Process.GetCurrentProcess().TotalProcessorTime - _cpu).TotalSeconds / Stopwatch.GetElapsedTime(_wall).TotalSeconds;
    }
}
