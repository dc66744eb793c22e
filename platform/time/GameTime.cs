namespace Gyrex.Platform.Time;

/// <summary>
/// Frame clock. Scaled time stands still at time scale 0 (pause); unscaled time always runs.
/// A long real frame (window dragged, a stall) is clamped to <see cref="MaximumDeltaTime"/> so
/// nothing downstream sees a huge step.
/// </summary>
public sealed class GameTime
{
    /// <summary>
    /// Real frame time is counted in whole ticks of this many per second, so that a recorded run
    /// can be played again on exactly the times it was played on. 1/60 s and 1/120 s are whole
    /// counts, and a count converts back to the very float the engine would have used.
    /// </summary>
    public const int TicksPerSecond = 120_000;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time of the current frame in <see cref="TicksPerSecond"/> ticks, clamped, not scaled.</summary>
    public int DeltaTicks { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Step of the physics world in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 120f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(double realSeconds)
    {
        var ticks = Math.Round(Math.Clamp(realSeconds, 0.0, MaximumDeltaTime) * TicksPerSecond);
        var dt = (float)(ticks / TicksPerSecond);
        DeltaTicks = (int)ticks;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
