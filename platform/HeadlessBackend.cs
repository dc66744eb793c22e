using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;

namespace Gyrex.Platform;

/// <summary>
/// No window, no device: frames run at a fixed 1/60 s as fast as the machine allows, nothing is
/// drawn, sound goes to the silent backend the engine starts with and no input arrives (a bot or
/// a test may still script some).
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public IOpenedBackend Open(GameLog log, BackendOptions options) => new Opened(this, options);

    public int Run(Engine engine, BackendOptions options)
    {
        if (options.Screenshots.Count > 0)
        {
            engine.Log.Warning("Screenshots need the window; --screenshot is ignored with --headless.");
        }
        // Ctrl+C and the other polite signals are the executable's: it asks the engine to quit,
        // which ends this loop at the end of a frame.
        var ran = new HeadlessDriver(engine).Run(options.Frames ?? long.MaxValue);
        engine.Log.Info($"Headless run ended after {ran} frames.");
        return 0;
    }

    public IDrawSurface? OpenSurface(GameLog log) => null;

    public IAudioBackend OpenAudio(GameLog log, bool isMuted) => new SilentAudioBackend();

    public IInputSource OpenInput() => NullInputSource.Instance;

    private sealed class Opened(HeadlessBackend backend, BackendOptions options) : IOpenedBackend
    {
        public int Run(Engine engine) => backend.Run(engine, options);

        public void Dispose()
        {
        }
    }
}
