namespace Gyrex.Platform.Audio;

/// <summary>One call a backend received, as the silent backend records it.</summary>
public readonly record struct AudioCall(string Operation, string ClipName, float Volume, bool IsLooping = false);

/// <summary>
/// Plays nothing but keeps time like a real device would (a voice plays for its clip's length)
/// and records every call. Used headless, in tests, with --mute and when there is no audio device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioVoice> _voices = [];
    private readonly List<AudioCall> _calls = [];

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Voices that have not ended yet.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                n += v.IsPlaying ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Recording stops growing past this many calls so a long headless run cannot fill memory.</summary>
    public int MaximumRecordedCalls { get; set; } = 100_000;

    public void ClearCalls() => _calls.Clear();

    public AudioVoice Play(AudioClip clip, float volume, bool isLooping, AudioVoice? reuse = null)
    {
        Record(new AudioCall("Play", clip.Name, volume, isLooping));
        if (reuse is not null)
        {
            // Ended but perhaps not yet let go of: it must be advanced once a frame, not twice.
            _voices.Remove(reuse);
        }
        var voice = AudioVoice.Create(clip, isLooping, reuse);
        if (clip.SampleCount == 0)
        {
            voice.IsPlaying = false;
        }
        else
        {
            _voices.Add(voice);
        }
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.IsPlaying)
        {
            Record(new AudioCall("Stop", voice.Clip.Name, 0f, voice.IsLooping));
        }
        voice.IsPlaying = false;
        _voices.Remove(voice);
    }

    public void SetVolume(AudioVoice voice, float volume) => Record(new AudioCall("Volume", voice.Clip.Name, volume, voice.IsLooping));

    public void Update(float realDeltaSeconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Advance(realDeltaSeconds);
            if (!_voices[i].IsPlaying)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    public void Dispose() => _voices.Clear();

    private void Record(AudioCall call)
    {
        if (_calls.Count < MaximumRecordedCalls)
        {
            _calls.Add(call);
        }
    }
}
