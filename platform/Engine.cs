using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tasks;
using Gyrex.Platform.Time;
using Gyrex.Platform.Tweens;

namespace Gyrex.Platform;

/// <summary>
/// One running game: the clock, the scene, routines, tweens, services and the frame order.
///
/// A frame, in order: (1) main-thread queue drained; (2) input, gestures and UI events;
/// (3) fixed physics steps with contacts dispatched after each step; (4) start steps, then update
/// steps; (5) routines, then tweens and delayed calls; (6) late steps; (7) deferred destruction;
/// (8) rendering and first-visible callbacks.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IFrameSystem>[] _systems;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new GameLog();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Device = new DeviceServices(this, options.DataFolder ?? DataFolders.Default());
        MainThread = new MainThreadContext(e => Log.Error($"Main-thread work threw: {e}"));
        Routines = new RoutineScheduler(this);
        Tweens = new Tweener(this);
        Scene = new Scene(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i] = [];
        }
        Current = this;
    }

    /// <summary>The engine most recently created; for code that has no component to ask.</summary>
    public static Engine Current { get; private set; } = null!;

    public GameLog Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public IPreferenceStore Prefs { get; set; }

    public DeviceServices Device { get; }

    public MainThreadContext MainThread { get; }

    public RoutineScheduler Routines { get; }

    public Tweener Tweens { get; }

    public Scene Scene { get; private set; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Set when something asked the application to quit; the driver ends the loop.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit() => IsQuitRequested = true;

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetRequiredService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the engine.");

    /// <summary>Unloads the current scene (objects kept across loads stay) and builds a new one.</summary>
    public void LoadScene(Action<Scene> build)
    {
        var previous = EnterMainThread();
        try
        {
            Scene.Unload();
            using (Scene.DeferLifecycle())
            {
                build(Scene);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(double realDeltaSeconds)
    {
        var previous = EnterMainThread();
        try
        {
            Time.Advance(realDeltaSeconds);
            RunSystems(FramePhase.BeginFrame);
            MainThread.Drain();
            RunSystems(FramePhase.Input);
            RunSystems(FramePhase.Physics);
            Scene.RunUpdate();
            RunSystems(FramePhase.AfterUpdate);
            Routines.RunFrame();
            Tweens.RunFrame();
            Scene.RunLateUpdate();
            RunSystems(FramePhase.AfterLateUpdate);
            Scene.FlushDestruction();
            RunSystems(FramePhase.Render);
            RunSystems(FramePhase.EndFrame);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Game code awaits inside callbacks of the frame; its continuations must come back to this
    // queue, whichever thread the host (a test runner, the window loop) is calling from.
    private SynchronizationContext? EnterMainThread()
    {
        Current = this;
        var previous = SynchronizationContext.Current;
        MainThread.BindToCurrentThread();
        return previous;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunPhase(phase);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name} failed in {phase}: {e}");
            }
        }
    }
}

public sealed class EngineOptions
{
    public GameLog? Log { get; init; }

    public IPreferenceStore? Prefs { get; init; }

    public int? Seed { get; init; }

    /// <summary>The persistent data folder; the platform's default folder when not given.</summary>
    public string? DataFolder { get; init; }
}
