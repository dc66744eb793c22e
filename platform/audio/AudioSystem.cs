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
        Output = new SilenceGate(this);
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>What sound sources play through: the backend, behind a switch that can hush every voice.</summary>
    internal SilenceGate Output { get; }

    /// <summary>
    /// True hushes every voice, playing and new, without stopping any: music keeps its place and
    /// comes back where it is when the switch is turned off (a full-screen ad silences the game).
    /// </summary>
    public bool IsSilenced
    {
        get => Output.IsSilenced;
        set => Output.IsSilenced = value;
    }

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
            Output.Forget();
        }
        return this;
    }

    public void RunPhase(FramePhase phase) => Output.Update(_engine.Time.UnscaledDeltaTime);
}
