using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Game.Tests;

/// <summary>
/// The shared headless harness plus what the game's components need: silent audio that records
/// its calls and a scripted input source. Frames are 1/60 s.
/// </summary>
internal sealed class TestBed : IDisposable
{
    private readonly TestGame _game;

    public TestBed(int seed = 1)
    {
        _game = new TestGame(seed);
        Audio = new SilentAudioBackend();
        Engine.Service<AudioSystem>().UseBackend(Audio);
        Input = new ScriptedInputSource();
        Engine.Service<InputSystem>().UseSource(Input);
    }

    public Engine Engine => _game.Engine;

    public TestGame Game => _game;

    public SilentAudioBackend Audio { get; }

    public ScriptedInputSource Input { get; }

    public Scene Scene => Engine.Scene;

    public IReadOnlyList<LogEntry> Lines => _game.LogLines;

    public bool HasLog(LogLevel level, string fragment) => _game.HasLog(level, fragment);

    public void Step(int frames = 1) => _game.Step(frames);

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds) => _game.StepSeconds(seconds);

    /// <summary>Builds objects with their lifecycle held back until every field is set, as a scene load does.</summary>
    public T Build<T>(Func<Scene, T> build)
    {
        using (Scene.DeferLifecycle())
        {
            return build(Scene);
        }
    }

    public void Dispose() => _game.Dispose();
}
