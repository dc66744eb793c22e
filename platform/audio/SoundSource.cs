using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Audio;

/// <summary>
/// A sound player on a scene object. It owns one clip (<see cref="Play"/> restarts it) and can
/// fire other clips once over whatever it plays (<see cref="PlayOneShot"/>). Disabling or
/// destroying the source silences it.
/// </summary>
public sealed class SoundSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = [];
    // Made with the source and kept, ended or playing, so that no play makes a voice for it.
    private AudioVoice _main = AudioVoice.Ended();
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Kept within 0..1; a change reaches sounds already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }
            _volume = v;
            var backend = Backend;
            if (_main is { IsPlaying: true })
            {
                backend.SetVolume(_main, v);
            }
            foreach (var (voice, scale) in _oneShots)
            {
                if (voice.IsPlaying)
                {
                    backend.SetVolume(voice, v * scale);
                }
            }
        }
    }

    /// <summary>The own clip starts again from its beginning each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the own clip as soon as the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The own clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main is { IsPlaying: true };

    private IAudioBackend Backend => Engine.Service<AudioSystem>().Output;

    /// <summary>Starts the own clip from the beginning; does nothing without a clip.</summary>
    public void Play()
    {
        if (!CanSound() || Clip is null)
        {
            return;
        }
        var backend = Backend;
        if (_main is { IsPlaying: true })
        {
            backend.Stop(_main);
        }
        _main = backend.Play(Clip, _volume, Loop, reuse: _main);
    }

    /// <summary>
    /// Makes voices for <paramref name="count"/> one-shots sounding at once ahead of play, so that
    /// even the first time that many overlap, playing them makes nothing.
    /// </summary>
    public void ReserveOneShots(int count)
    {
        _oneShots.EnsureCapacity(count);
        while (_oneShots.Count < count)
        {
            _oneShots.Add((AudioVoice.Ended(), 1f));
        }
    }

    /// <summary>Plays a clip once, overlapping the own clip and earlier one-shots.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound())
        {
            return;
        }
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        // A one-shot that has played out gives its voice to the next: the list holds as many
        // voices as ever sounded at once, and a sound every second makes nothing.
        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (!_oneShots[i].Voice.IsPlaying)
            {
                _oneShots[i] = (Backend.Play(clip, _volume * scale, isLooping: false, reuse: _oneShots[i].Voice), scale);
                return;
            }
        }
        _oneShots.Add((Backend.Play(clip, _volume * scale, isLooping: false), scale));
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (GameObject is null || GameObject.Scene.Engine.GetService<AudioSystem>() is not { } system)
        {
            return;
        }
        if (_main.IsPlaying)
        {
            system.Output.Stop(_main);
        }
        // The stopped voices stay, ended, for the next one-shots to reuse.
        foreach (var (voice, _) in _oneShots)
        {
            if (voice.IsPlaying)
            {
                system.Output.Stop(voice);
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    // A source on an inactive object or a disabled source stays silent, as it is while disabled.
    private bool CanSound() => !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy && Enabled;
}
