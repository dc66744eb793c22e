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
/// (8) rendering and first-visible callbacks. Subsystems are reached through
/// <see cref="Service{T}()"/>, made on first request; those that run in the frame say where
/// (<see cref="IPlacedFrameSystem"/>), so asking for them in any order gives the same frame.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<(int Order, IFrameSystem System)>[] _systems;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new GameLog();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Device = new DeviceServices(this, options.DataFolder ?? DataFolders.Default());
        MainThread = new MainThreadContext(e => Log.Error($"Main-thread work threw: {e}")) { Engine = this };
        Routines = new RoutineScheduler(this);
        Tweens = new Tweener(this);
        Scene = new Scene(this);
        Scene.ObjectDestroyed += Tweens.CancelAll;
        _systems = new List<(int Order, IFrameSystem System)>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i] = [];
        }
    }

    /// <summary>
    /// The engine whose main thread is calling, as its synchronization context says; null on any
    /// other thread. For static helpers that take no object (a delayed call, a data asset loaded
    /// without one): the thread knows its engine, nothing process-wide does.
    /// </summary>
    public static Engine? OfCallingThread => SynchronizationContext.Current is MainThreadContext { Engine: { } engine } ? engine : null;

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

    /// <summary>Runs the system at the place it declares, whenever it is added.</summary>
    public void AddSystem(IPlacedFrameSystem system) => Insert(system.Phase, system.OrderInPhase, system);

    /// <summary>Runs the system in the phase after its placed systems, in the order such systems were added.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => Insert(phase, FrameOrder.Unplaced, system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        var at = list.FindIndex(e => ReferenceEquals(e.System, system));
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
    }

    // Stable: after every system of the same or a lower order.
    private void Insert(FramePhase phase, int order, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        var at = list.Count;
        while (at > 0 && list[at - 1].Order > order)
        {
            at--;
        }
        list.Insert(at, (order, system));
    }

    /// <summary>
    /// The engine's one <typeparamref name="T"/>, made on first request; a frame system made here
    /// starts running at its declared place from the next phase of that kind.
    /// </summary>
    // Asked for many times a frame: the factory is reached only when the service is missing
    // (a delegate to a type's static member is not free to make).
    public T Service<T>() where T : class, IEngineService<T> => GetService<T>() ?? Added(T.Create(this));

    /// <summary>As <see cref="Service{T}()"/>, for a service whose making needs more than the engine.</summary>
    public T Service<T>(Func<Engine, T> create) where T : class => GetService<T>() ?? Added(create(this));

    // Making one service may have asked for others, never for this one, or it would be made twice.
    private T Added<T>(T made) where T : class
    {
        _services[typeof(T)] = made;
        if (made is IPlacedFrameSystem system)
        {
            AddSystem(system);
        }
        return made;
    }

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
            Screen.IsOnlyIdleMotion = false;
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
        var previous = SynchronizationContext.Current;
        MainThread.BindToCurrentThread();
        return previous;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            var system = list[i].System;
            try
            {
                system.RunPhase(phase);
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} failed in {phase}: {e}");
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
