using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Scenes;
using Xunit;

namespace Gyrex.Tests.Support;

/// <summary>
/// A headless engine for behaviour tests: preferences in memory, every log line captured, a
/// data folder of its own (deleted on dispose), frames stepped with a fixed frame time, and the
/// browser replaced by a list of opened addresses.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly List<Uri> _openedAddresses = [];
    private bool _isNetworkReachable = true;
    private double _frameSeconds;

    public TestGame(int seed = 12345, double frameSeconds = 1.0 / 60.0, IPreferenceStore? prefs = null)
    {
        FrameSeconds = frameSeconds;
        DataFolder = TempFolder.Create("game");
        // Tests see the developer's lines too; the game hides them unless asked.
        Log = new GameLog { MinimumLevel = LogLevel.Debug };
        Capture = new CaptureLogSink();
        Log.AddSink(Capture);
        Engine = new Engine(new EngineOptions
        {
            Log = Log,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Seed = seed,
            DataFolder = DataFolder,
        });
        Engine.Device.AddressLauncher = uri =>
        {
            _openedAddresses.Add(uri);
            return true;
        };
        Engine.Device.ReachabilityProbe = () => _isNetworkReachable;
        FitClampToFrame();
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public GameLog Log { get; }

    public CaptureLogSink Capture { get; }

    public IPreferenceStore Prefs => Engine.Prefs;

    /// <summary>A fresh folder under the system's temporary folder; never the player's data folder.</summary>
    public string DataFolder { get; }

    /// <summary>Real seconds each <see cref="Step"/> frame lasts; the long-frame clamp is widened to fit it.</summary>
    public double FrameSeconds
    {
        get => _frameSeconds;
        set
        {
            _frameSeconds = value;
            FitClampToFrame();
        }
    }

    // A test stepping in coarse frames means them; the clamp exists for stalls of a real window.
    private void FitClampToFrame()
    {
        if (Engine is not null && _frameSeconds > Engine.Time.MaximumDeltaTime)
        {
            Engine.Time.MaximumDeltaTime = (float)_frameSeconds;
        }
    }

    public IReadOnlyList<Uri> OpenedAddresses => _openedAddresses;

    public bool IsNetworkReachable
    {
        get => _isNetworkReachable;
        set => _isNetworkReachable = value;
    }

    public float TimeScale
    {
        get => Engine.Time.TimeScale;
        set => Engine.Time.TimeScale = value;
    }

    /// <summary>Scaled seconds since the start.</summary>
    public double Time => Engine.Time.Time;

    public long FrameCount => Engine.Time.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public TestGame Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameSeconds);
        }
        return this;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public TestGame StepSeconds(double seconds)
    {
        var end = Engine.Time.UnscaledTime + seconds - 1e-9;
        while (Engine.Time.UnscaledTime < end)
        {
            Engine.Frame(FrameSeconds);
        }
        return this;
    }

    /// <summary>
    /// Steps until the condition holds; fails the test after <paramref name="maxFrames"/> frames or
    /// <paramref name="timeoutSeconds"/> of wall-clock time, whichever comes first (work on other
    /// threads needs real time, not frames).
    /// </summary>
    public TestGame StepUntil(Func<bool> condition, int maxFrames = int.MaxValue, double timeoutSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; ; i++)
        {
            if (condition())
            {
                return this;
            }
            if (i >= maxFrames || clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"Condition still false after {i} frames and {clock.Elapsed.TotalSeconds:0.0} s.");
            }
            Engine.Frame(FrameSeconds);
        }
    }

    /// <summary>Builds objects the way a scene load does: every field set before any Awake runs.</summary>
    public void Build(Action<Scene> build) => Engine.LoadScene(build);

    /// <summary>A new root object with one component configured before it awakes.</summary>
    public T Add<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        using (Scene.DeferLifecycle())
        {
            var obj = Scene.CreateObject(name);
            var component = obj.AddComponent<T>();
            configure?.Invoke(component);
            return component;
        }
    }

    public GameObject CreateObject(string name, GameObject? parent = null) => Scene.CreateObject(name, parent);

    public IReadOnlyList<LogEntry> LogLines => Capture.Entries;

    public bool HasLog(LogLevel level, string fragment) => Capture.Contains(level, fragment);

    public IReadOnlyList<LogEntry> FindLog(LogLevel level, string fragment) => Capture.Find(level, fragment);

    /// <summary>Fails with the captured log when any error line was written.</summary>
    public void AssertNoErrors()
    {
        var errors = Capture.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, "Unexpected error lines:\n" + string.Join("\n", errors));
    }

    public void Dispose()
    {
        (Engine.Prefs as IDisposable)?.Dispose();
        TempFolder.Delete(DataFolder);
    }
}
