namespace Gyrex.Platform.Audio;

/// <summary>
/// The engine's sound service: owns the backend and advances it once a frame on real time, so
/// sounds keep playing while game time is paused.
/// </summary>
public sealed class AudioSystem : IFrameSystem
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

    /// <summary>The engine's sound service; a silent one is installed on first use.</summary>
    public static AudioSystem Of(Engine engine) => engine.GetService<AudioSystem>() ?? Install(engine, new SilentAudioBackend());

    /// <summary>Installs (or swaps in) a backend; voices of a replaced backend are dropped with it.</summary>
    public static AudioSystem Install(Engine engine, IAudioBackend backend)
    {
        var system = engine.GetService<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(engine, backend);
            engine.SetService(system);
            engine.AddSystem(FramePhase.EndFrame, system);
            return system;
        }
        if (!ReferenceEquals(system.Backend, backend))
        {
            system.Backend.Dispose();
            system.Backend = backend;
            system.Output.Forget();
        }
        return system;
    }

    public void RunPhase(FramePhase phase) => Output.Update(_engine.Time.UnscaledDeltaTime);
}
