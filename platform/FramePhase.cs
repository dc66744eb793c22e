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
