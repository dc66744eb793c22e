namespace Gyrex.Platform.Audio;

/// <summary>
/// The engine's sound service: owns the backend and advances it once a frame on real time, so
/// sounds keep playing while game time is paused.
/// </summary>
public sealed class AudioSystem : IPlacedFrameSystem, IEngineService<AudioSystem>
{
    private readonly Engine _engine;

    private AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Silent until a device is handed over with <see cref="UseBackend"/>.</summary>
    public static AudioSystem Create(Engine engine) => new(engine, new SilentAudioBackend());

    public FramePhase Phase => FramePhase.EndFrame;

    public int OrderInPhase => FrameOrder.Main;

    /// <summary>Swaps in a backend; voices of the replaced one are dropped with it.</summary>
    public AudioSystem UseBackend(IAudioBackend backend)
    {
        if (!ReferenceEquals(Backend, backend))
        {
            Backend.Dispose();
            Backend = backend;
        }
        return this;
    }

    public void RunPhase(FramePhase phase) => Backend.Update(_engine.Time.UnscaledDeltaTime);
}
