/*
 * Plays clips through raylib and keeps track of which voice holds which native sound. Play gets
 * the clip's ClipSounds, uploading it on first use, takes a Slot from it and links slot and voice
 * to each other. Stop and SetVolume follow that link back and act on the sound only while the slot
 * still names the same voice. Slots with a voice sit in _busy, which Update walks to advance
 * voices, restart loops and free finished slots. Dispose unloads the sounds before it closes the
 * device.
 */
using Gyrex.Platform.Audio;
using Gyrex.Platform.Log;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Sound through the raylib audio device. Each clip is uploaded once; overlapping plays of one
/// clip use aliases that share its samples. Loops are restarted when they run out, once a frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // More simultaneous plays of one clip than this steal the oldest.
    private const int VoicesPerClip = 8;

    private readonly GameLog _log;
    private readonly List<ClipSounds> _clips = [];
    /// <summary>
    /// Holds each slot that has a voice, once: a slot's Voice is set before it is added and cleared
    /// only as it is removed, so Update can rely on it not being null.
    /// </summary>
    private readonly List<Slot> _busy = [];
    private bool _isOpen = true;

    private RaylibAudioBackend(GameLog log) => _log = log;

    /// <summary>Opens the audio device; without one, writes one warning line and returns null.</summary>
    public static RaylibAudioBackend? TryOpen(GameLog log)
    {
        if (!MayHaveAudioDevice())
        {
            // Probing anyway would only fill the console with the sound library's complaints.
            log.Warning("No audio device found; the game runs without sound.");
            return null;
        }
        try
        {
            // A missing device shows in IsAudioDeviceReady, not as an exception; the catch below
            // is for a native library that is absent or lacks the function.
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                log.Warning("No audio device found; the game runs without sound.");
                return null;
            }
            return new RaylibAudioBackend(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Audio could not start ({e.Message}); the game runs without sound.");
            return null;
        }
    }

    /// <summary>On Linux: a sound server socket or an ALSA card exists. Elsewhere the device is asked directly.</summary>
    internal static bool MayHaveAudioDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        // A named server may run on another machine, so no local socket or card is looked for.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // The usual sockets of PulseAudio and PipeWire; File.Exists is true for a socket, since it
        // is not a directory.
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            // The directory can exist without a card, holding only sequencer or timer nodes, so a
            // pcm node is required.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public AudioVoice Play(AudioClip clip, float volume, bool isLooping, AudioVoice? reuse = null)
    {
        var voice = AudioVoice.Create(clip, isLooping, reuse);
        var sounds = SoundsOf(clip);
        if (!_isOpen || sounds is null)
        {
            // The caller gets a voice even when nothing can sound: after Dispose, for an empty
            // clip or after a failed upload.
            voice.MarkEnded();
            return voice;
        }
        var slot = sounds.Take();
        // Take returns a slot that still has a voice only when it took over a playing one. Without
        // the removal the slot would be in _busy twice, and Update would meet a null voice at the
        // second entry after freeing the first.
        if (slot.Voice is { } previous)
        {
            previous.MarkEnded();
            _busy.Remove(slot);
        }
        slot.Voice = voice;
        voice.BackendState = slot;
        Raylib_cs.Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib_cs.Raylib.PlaySound(slot.Sound);
        _busy.Add(slot);
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        // A voice can still point at a slot that has since passed to a newer voice; the comparison
        // keeps a late Stop from silencing that one.
        if (voice.BackendState is Slot slot && slot.Voice == voice)
        {
            Raylib_cs.Raylib.StopSound(slot.Sound);
            slot.Voice = null;
            _busy.Remove(slot);
        }
        voice.MarkEnded();
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voice.BackendState is Slot slot && slot.Voice == voice)
        {
            Raylib_cs.Raylib.SetSoundVolume(slot.Sound, volume);
        }
    }

    public void Update(float realDeltaSeconds)
    {
        // Backward, so RemoveAt shifts only entries already visited.
        for (var i = _busy.Count - 1; i >= 0; i--)
        {
            var slot = _busy[i];
            var voice = slot.Voice!;
            voice.Advance(realDeltaSeconds);
            if (Raylib_cs.Raylib.IsSoundPlaying(slot.Sound))
            {
                continue;
            }
            if (voice.IsLooping)
            {
                Raylib_cs.Raylib.PlaySound(slot.Sound);
                continue;
            }
            voice.MarkEnded();
            slot.Voice = null;
            _busy.RemoveAt(i);
        }
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        // Clips outlive devices; sounds of another backend died with its device and are loaded again.
        if (clip.BackendHandle is ClipSounds known && known.Owner == this)
        {
            return known;
        }
        // A failure is remembered per backend, so the error is logged once and another backend
        // tries again. An empty clip is silent without an error.
        if (clip.BackendHandle is UploadFailed failed && failed.Owner == this || clip.SampleCount == 0)
        {
            return null;
        }
        var sound = Upload(clip);
        if (sound is null)
        {
            clip.BackendHandle = new UploadFailed(this);
            _log.Error($"Sound '{clip.Name}' could not be uploaded; it stays silent.");
            return null;
        }
        var sounds = new ClipSounds(this, sound.Value);
        clip.BackendHandle = sounds;
        _clips.Add(sounds);
        return sounds;
    }

    private static unsafe Sound? Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            // raylib reads 32-bit samples as floats; with one channel, the array's length is also
            // the frame count.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            // No frames means the load failed; the clip then keeps its samples.
            if (sound.FrameCount == 0)
            {
                return null;
            }
            // The device's buffer holds the sound, in its own format, from here on.
            clip.LetSamplesGo();
            return sound;
        }
    }

    public void Dispose()
    {
        if (!_isOpen)
        {
            return;
        }
        _isOpen = false;
        foreach (var c in _clips)
        {
            c.Unload();
        }
        _clips.Clear();
        _busy.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class UploadFailed(RaylibAudioBackend owner)
    {
        public RaylibAudioBackend Owner { get; } = owner;
    }

    /// <summary>
    /// One native sound, which plays for one voice at a time; a null Voice means it is free.
    /// </summary>
    private sealed class Slot(Sound sound, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        public AudioVoice? Voice { get; set; }

        /// <summary>
        /// A running number from ClipSounds, not a time; the lowest was started longest ago.
        /// </summary>
        public long LastUse { get; set; }
    }

    private sealed class ClipSounds
    {
        private readonly List<Slot> _slots = [];
        private long _uses;

        public ClipSounds(RaylibAudioBackend owner, Sound sound)
        {
            Owner = owner;
            _slots.Add(new Slot(sound, isAlias: false));
        }

        public RaylibAudioBackend Owner { get; }

        /// <summary>A free slot, a new alias, or (at the limit) the one started longest ago.</summary>
        public Slot Take()
        {
            Slot? oldest = null;
            foreach (var s in _slots)
            {
                if (s.Voice is null)
                {
                    s.LastUse = ++_uses;
                    return s;
                }
                if (oldest is null || s.LastUse < oldest.LastUse)
                {
                    oldest = s;
                }
            }
            if (_slots.Count < VoicesPerClip)
            {
                var alias = new Slot(Raylib_cs.Raylib.LoadSoundAlias(_slots[0].Sound), isAlias: true) { LastUse = ++_uses };
                _slots.Add(alias);
                return alias;
            }
            // With eight busy slots numbered 1 to 8, the ninth play stops number 1 and renumbers
            // it 9, so number 2 is next in line. Voice stays set so that Play can end the old one.
            Raylib_cs.Raylib.StopSound(oldest!.Sound);
            oldest.LastUse = ++_uses;
            return oldest;
        }

        public void Unload()
        {
            // Aliases go before the sound whose samples they share.
            for (var i = _slots.Count - 1; i >= 0; i--)
            {
                // The uploaded sound is slot 0, so this backward walk reaches it last.
                if (_slots[i].IsAlias)
                {
                    Raylib_cs.Raylib.UnloadSoundAlias(_slots[i].Sound);
                }
                else
                {
                    Raylib_cs.Raylib.UnloadSound(_slots[i].Sound);
                }
            }
            _slots.Clear();
        }
    }
}
