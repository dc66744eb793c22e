using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Zolt.Tests;

/// <summary>
/// The shared harness with the engine's main-thread context installed on the test thread (so
/// "on the main thread" continuations really wait for a frame) and frames long enough to count
/// seconds in a few steps.
/// </summary>
internal sealed class Game : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public Game(float frameSeconds = 0.25f)
    {
        Harness = new TestGame(frameSeconds: frameSeconds);
        // Tests step in large fixed frames; the clamp for stalls would cut them short.
        Engine.Time.MaximumDeltaTime = 10f;
        Engine.MainThread.BindToCurrentThread();
        // Results must not depend on the language of the machine running the tests.
        Engine.Device.CultureOverride = System.Globalization.CultureInfo.GetCultureInfo("en-US");
    }

    public TestGame Harness { get; }

    public Engine Engine => Harness.Engine;

    public float FrameSeconds
    {
        get => (float)Harness.FrameSeconds;
        set => Harness.FrameSeconds = value;
    }

    public IReadOnlyList<LogEntry> Lines => Harness.LogLines;

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>Steps frames until the condition holds, for work finishing on other threads.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Engine.Frame(FrameSeconds);
            Thread.Sleep(2);
        }
        return true;
    }

    public bool HasLine(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Harness.Dispose();
    }
}
