namespace Gyrex.Platform.Routines;

/// <summary>
/// Values a frame routine yields. <c>yield return null</c> waits one frame; a
/// <see cref="RoutineHandle"/> waits for that routine to end.
/// </summary>
public abstract class WaitInstruction
{
    /// <summary>Called once per frame while the routine is suspended; true resumes it.</summary>
    internal abstract bool IsDone(Routine routine, Engine engine);

    internal virtual void Begin(Routine routine, Engine engine) { }
}

public static class Wait
{
    /// <summary>Seconds of scaled game time (stands still while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, isUnscaled: false);

    /// <summary>Seconds of real time, running through pauses.</summary>
    public static WaitInstruction UnscaledSeconds(float seconds) => new WaitSeconds(seconds, isUnscaled: true);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());
}

/// <summary>Reusable: yielding the same instance again restarts its countdown.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    private readonly bool _isUnscaled;

    public WaitSeconds(float seconds, bool isUnscaled)
    {
        Duration = seconds;
        _isUnscaled = isUnscaled;
    }

    public float Duration { get; set; }

    internal override void Begin(Routine routine, Engine engine) =>
        routine.WaitUntilTime = (_isUnscaled ? engine.Time.UnscaledTime : engine.Time.Time) + Duration;

    internal override bool IsDone(Routine routine, Engine engine) =>
        (_isUnscaled ? engine.Time.UnscaledTime : engine.Time.Time) >= routine.WaitUntilTime - 1e-9;
}

public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override bool IsDone(Routine routine, Engine engine) => _condition();
}
