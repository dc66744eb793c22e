using System.Diagnostics;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Holds a frame rate by sleeping until each frame's due time; it never spins, so an idle window
/// costs next to no CPU. A frame that runs late moves the schedule rather than rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly long _frameTicks;
    private long _due;

    public FramePacer(int framesPerSecond)
    {
        _frameTicks = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        _due = Stopwatch.GetTimestamp() + _frameTicks;
    }

    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        var ahead = _due - now;
        if (ahead > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead / (double)Stopwatch.Frequency));
            _due += _frameTicks;
        }
        else
        {
            _due = now + _frameTicks;
        }
    }
}
