namespace Gyrex.Platform.Audio;

/// <summary>
/// Plays clips. A voice is one playing instance of a clip; several voices of one clip may overlap.
/// A backend never throws out of these calls: a clip it cannot play is reported once and stays silent.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; the returned voice reports when it ends.</summary>
    AudioVoice Play(AudioClip clip, float volume, bool isLooping);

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

    public AudioClip Clip { get; }

    public bool IsLooping { get; }

    /// <summary>False once the clip has played out (never for a loop) or the voice was stopped.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Seconds played, wrapped for loops.</summary>
    public double Position { get; internal set; }

    /// <summary>Backend data for this voice.</summary>
    public object? BackendState { get; set; }

    /// <summary>For backends outside this assembly.</summary>
    public static AudioVoice Create(AudioClip clip, bool isLooping) => new(clip, isLooping);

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
