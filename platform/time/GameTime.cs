namespace Gyrex.Platform.Time;

/// <summary>
/// Frame clock. Scaled time stands still at time scale 0 (pause); unscaled time always runs.
/// A long real frame (window dragged, a stall) is clamped to <see cref="MaximumDeltaTime"/> so
/// nothing downstream sees a huge step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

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
        var dt = (float)Math.Clamp(realSeconds, 0.0, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
