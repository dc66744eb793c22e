using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Tests;

/// <summary>Log lines kept for assertions.</summary>
internal sealed class CapturedLog : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Write(LogLevel level, string message, string? context) => Lines.Add((level, message));

    public bool Has(LogLevel level, string fragment) => Lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>A headless engine with memory preferences, silent audio and scripted input, stepped at 60 frames a second.</summary>
internal sealed class TestBed
{
    public const double FrameSeconds = 1.0 / 60.0;

    public TestBed(int seed = 1)
    {
        Log = new CapturedLog();
        var log = new GameLog();
        log.AddSink(Log);
        Engine = new Engine(new EngineOptions { Seed = seed, Log = log });
        Audio = new SilentAudioBackend();
        AudioSystem.Install(Engine, Audio);
        Input = new ScriptedInputSource();
        InputSystem.Install(Engine, Input);
    }

    public Engine Engine { get; }

    public CapturedLog Log { get; }

    public SilentAudioBackend Audio { get; }

    public ScriptedInputSource Input { get; }

    public Scene Scene => Engine.Scene;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameSeconds);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Builds objects with their lifecycle held back until the build has set every field, as a scene load does.</summary>
    public T Build<T>(Func<Scene, T> build)
    {
        using (Scene.DeferLifecycle())
        {
            return build(Scene);
        }
    }
}
