namespace Gyrex.Platform;

/// <summary>Runs frames without a window at a fixed frame time, as fast as the machine allows.</summary>
public sealed class HeadlessDriver
{
    private readonly Engine _engine;

    public HeadlessDriver(Engine engine, double frameSeconds = 1.0 / 60.0)
    {
        _engine = engine;
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when quit is requested. Returns frames run.</summary>
    public long Run(long frames)
    {
        long n = 0;
        while (n < frames && !_engine.IsQuitRequested)
        {
            _engine.Frame(FrameSeconds);
            n++;
        }
        return n;
    }
}
