namespace Gyrex.Platform.Audio;

/// <summary>
/// Plays clips. A voice is one playing instance of a clip; several voices of one clip may overlap.
/// A backend never throws out of these calls: a clip it cannot play is reported once and stays silent.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>
    /// Starts a voice; the returned voice reports when it ends. <paramref name="reuse"/> is a voice
    /// of the caller's that has ended and that it holds no more under its old clip: the backend
    /// hands that object out again (see <see cref="AudioVoice.Create"/>) instead of making one, so
    /// a sound played every second makes nothing.
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume, bool isLooping, AudioVoice? reuse = null);

    void Stop(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Called once a frame with real seconds: loops restarted, ended voices marked.</summary>
    void Update(float realDeltaSeconds);
}

/// <summary>A handle to one playing instance of a clip.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, bool isLooping)
    {
        Clip = clip;
        IsLooping = isLooping;
    }

    public AudioClip Clip { get; private set; }

    public bool IsLooping { get; private set; }

    /// <summary>False once the clip has played out (never for a loop) or the voice was stopped.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Seconds played, wrapped for loops.</summary>
    public double Position { get; internal set; }

    /// <summary>Backend data for this voice.</summary>
    public object? BackendState { get; set; }

    /// <summary>
    /// A voice of <paramref name="clip"/> at its start: <paramref name="reuse"/> made new again when
    /// it is given and has ended, else a new one. For backends outside this assembly too.
    /// </summary>
    public static AudioVoice Create(AudioClip clip, bool isLooping, AudioVoice? reuse = null)
    {
        if (reuse is not { IsPlaying: false })
        {
            return new AudioVoice(clip, isLooping);
        }
        reuse.Clip = clip;
        reuse.IsLooping = isLooping;
        reuse.Position = 0;
        reuse.BackendState = null;
        reuse.IsPlaying = true;
        return reuse;
    }

    /// <summary>A voice that has ended without playing: a place kept ahead for a sound to come.</summary>
    internal static AudioVoice Ended() => new(AudioClip.Silence, isLooping: false) { IsPlaying = false };

    public void MarkEnded() => IsPlaying = false;

    /// <summary>Advances <see cref="Position"/>; a finished non-looping voice ends.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying)
        {
            return;
        }
        var duration = Clip.Duration;
        Position += seconds;
        if (Position < duration)
        {
            return;
        }
        if (IsLooping && duration > 0)
        {
            Position %= duration;
        }
        else
        {
            Position = duration;
            IsPlaying = false;
        }
    }
}
