using Gyrex.Platform;
using Gyrex.Platform.Log;

namespace Zolt.Tests;

/// <summary>An engine bound to the test thread, stepping fixed frames and keeping every log line.</summary>
internal sealed class Game : ILogSink, IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public Game(float frameSeconds = 0.25f)
    {
        FrameSeconds = frameSeconds;
        Engine = new Engine();
        // Tests step in large fixed frames; the clamp for stalls would cut them short.
        Engine.Time.MaximumDeltaTime = 10f;
        Engine.Log.AddSink(this);
        Engine.MainThread.BindToCurrentThread();
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; set; }

    public List<(LogLevel Level, string Message, string? Context)> Lines { get; } = [];

    public void Write(LogLevel level, string message, string? context) => Lines.Add((level, message, context));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameSeconds);
        }
    }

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

    public bool HasLine(LogLevel level, string message) => Lines.Exists(l => l.Level == level && l.Message == message);

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previousContext);
}
