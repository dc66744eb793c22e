namespace Gyrex.Platform.Audio;

/// <summary>
/// Sits between sound sources and the backend and remembers each live voice's volume, so that a
/// hush can turn every voice down to 0 and give each its own volume back afterwards.
/// </summary>
internal sealed class SilenceGate(AudioSystem owner) : IAudioBackend
{
    private readonly List<(AudioVoice Voice, float Volume)> _live = [];
    private bool _isSilenced;

    public bool IsSilenced
    {
        get => _isSilenced;
        set
        {
            if (_isSilenced == value)
            {
                return;
            }
            _isSilenced = value;
            var backend = owner.Backend;
            foreach (var (voice, volume) in _live)
            {
                if (voice.IsPlaying)
                {
                    backend.SetVolume(voice, value ? 0f : volume);
                }
            }
        }
    }

    public AudioVoice Play(AudioClip clip, float volume, bool isLooping, AudioVoice? reuse = null)
    {
        if (reuse is not null)
        {
            // Its old sound's volume must not follow it into the new one.
            Untrack(reuse);
        }
        var voice = owner.Backend.Play(clip, _isSilenced ? 0f : volume, isLooping, reuse);
        if (voice.IsPlaying)
        {
            _live.Add((voice, volume));
        }
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        owner.Backend.Stop(voice);
        Untrack(voice);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        for (var i = 0; i < _live.Count; i++)
        {
            if (ReferenceEquals(_live[i].Voice, voice))
            {
                _live[i] = (voice, volume);
                break;
            }
        }
        if (!_isSilenced)
        {
            owner.Backend.SetVolume(voice, volume);
        }
    }

    public void Update(float realDeltaSeconds)
    {
        owner.Backend.Update(realDeltaSeconds);
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].Voice.IsPlaying)
            {
                _live.RemoveAt(i);
            }
        }
    }

    /// <summary>The backend was replaced and took its voices with it.</summary>
    public void Forget() => _live.Clear();

    public void Dispose() => _live.Clear();

    private void Untrack(AudioVoice voice)
    {
        for (var i = 0; i < _live.Count; i++)
        {
            if (ReferenceEquals(_live[i].Voice, voice))
            {
                _live.RemoveAt(i);
                return;
            }
        }
    }
}
