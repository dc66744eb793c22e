namespace Gyrex.Platform;

/// <summary>The fixed order of one frame; systems hook into the phases that are not the engine's own.</summary>
public enum FramePhase
{
    /// <summary>Before the main-thread queue is drained.</summary>
    BeginFrame,
    /// <summary>Read input, recognise gestures, UI event system.</summary>
    Input,
    /// <summary>Fixed physics steps and contact dispatch.</summary>
    Physics,
    /// <summary>After start and update steps, before routines and tweens.</summary>
    AfterUpdate,
    /// <summary>After late steps (layout), before destruction.</summary>
    AfterLateUpdate,
    /// <summary>World renderers, then UI; first-visible callbacks.</summary>
    Render,
    EndFrame,
}

/// <summary>A subsystem that runs in one phase of every frame.</summary>
public interface IFrameSystem
{
    void RunPhase(FramePhase phase);
}

/// <summary>
/// A frame system that states its own place in the frame, so the order systems run in never
/// depends on the order something happened to ask for them.
/// </summary>
public interface IPlacedFrameSystem : IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Lower runs first within the phase; see <see cref="FrameOrder"/>.</summary>
    int OrderInPhase { get; }
}

/// <summary>Places within a phase. Whatever reads another system's output this frame comes after it.</summary>
public static class FrameOrder
{
    /// <summary>Input phase: this frame's pointer, keys and touches are read before anything uses them.</summary>
    public const int ReadInput = 0;

    /// <summary>Input phase: gestures are recognised from this frame's touches.</summary>
    public const int Gestures = 100;

    /// <summary>Input phase: the UI hit-tests this frame's pointer.</summary>
    public const int UiEvents = 200;

    /// <summary>The phase's one engine system (the physics world, the renderers, the audio device).</summary>
    public const int Main = 0;

    /// <summary>Render phase: first-visible callbacks once everything that draws has had its turn.</summary>
    public const int AfterDrawing = 100;

    /// <summary>Systems added with a phase only (hooks, bots, probes) run after the placed ones, in the order added.</summary>
    public const int Unplaced = 1000;
}

/// <summary>
/// A subsystem an engine holds at most one of, made on first request through
/// <see cref="Engine.Service{T}()"/>; a frame system among them takes its declared place.
/// </summary>
public interface IEngineService<out TSelf>
    where TSelf : class
{
    static abstract TSelf Create(Engine engine);
}
