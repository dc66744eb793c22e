using Gyrex.Platform.Log;

namespace Gyrex.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held until the release begins.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free pluck.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.08f, 0.3f, 0.12f);

    /// <summary>Level at <paramref name="t"/> seconds into a sound that lasts <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        var releaseStart = Math.Max(0f, length - Release);
        float level;
        if (t < Attack)
        {
            level = t / Math.Max(1e-6f, Attack);
        }
        else if (t < Attack + Decay)
        {
            level = 1f + (Sustain - 1f) * ((t - Attack) / Math.Max(1e-6f, Decay));
        }
        else
        {
            level = Sustain;
        }
        if (t >= releaseStart && Release > 0f)
        {
            level *= Math.Max(0f, 1f - (t - releaseStart) / Release);
        }
        return level;
    }
}

/// <summary>One note of a sequence: start and length in beats, pitch in Hz (0 for a noise hit).</summary>
public readonly record struct Note(float Beat, float Beats, float Hz, Waveform Waveform, float Volume, Envelope Envelope);

/// <summary>
/// Sound made by code: tones, sweeps, noise bursts, envelopes, mixing and a step sequencer for
/// looping music. Buffers are mono float samples in -1..1 at <see cref="AudioClip.DefaultSampleRate"/>
/// unless given another rate.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Tone(float hz, float seconds, Waveform waveform, float volume = 1f, Envelope? envelope = null, int rate = Rate) =>
        Sweep(hz, hz, seconds, waveform, volume, envelope, rate);

    /// <summary>A pitch glide from one frequency to another, exponential so it sounds even.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform waveform, float volume = 1f, Envelope? envelope = null, int rate = Rate, int seed = 1)
    {
        var n = SampleCount(seconds, rate);
        var buffer = new float[n];
        var random = new Random(seed);
        var phase = 0.0;
        fromHz = Math.Max(1f, fromHz);
        toHz = Math.Max(1f, toHz);
        var ratio = toHz / fromHz;
        for (var i = 0; i < n; i++)
        {
            var t = n <= 1 ? 0f : i / (float)(n - 1);
            var hz = fromHz * MathF.Pow(ratio, t);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            buffer[i] = volume * Wave(waveform, (float)phase, random);
        }
        if (envelope is { } e)
        {
            Shape(buffer, e, rate);
        }
        return buffer;
    }

    /// <summary>A burst of noise; <paramref name="brightness"/> 1 is white, lower values are duller (one-pole low-pass).</summary>
    public static float[] Noise(float seconds, float volume = 1f, float brightness = 1f, Envelope? envelope = null, int rate = Rate, int seed = 7)
    {
        var n = SampleCount(seconds, rate);
        var buffer = new float[n];
        var random = new Random(seed);
        var a = Math.Clamp(brightness, 0.001f, 1f);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = (float)(random.NextDouble() * 2.0 - 1.0);
            y += a * (x - y);
            buffer[i] = y * volume;
        }
        if (envelope is { } e)
        {
            Shape(buffer, e, rate);
        }
        return buffer;
    }

    /// <summary>Multiplies the buffer by the envelope over its whole length.</summary>
    public static float[] Shape(float[] buffer, Envelope envelope, int rate = Rate)
    {
        var length = buffer.Length / (float)rate;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= envelope.LevelAt(i / (float)rate, length);
        }
        return buffer;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/> samples on; what runs past the end wraps round when <paramref name="isWrapping"/> (seamless loops).</summary>
    public static void MixInto(float[] target, float[] source, int offset, float gain = 1f, bool isWrapping = false)
    {
        if (target.Length == 0)
        {
            return;
        }
        for (var i = 0; i < source.Length; i++)
        {
            var at = offset + i;
            if (at >= target.Length)
            {
                if (!isWrapping)
                {
                    break;
                }
                at %= target.Length;
            }
            if (at >= 0)
            {
                target[at] += source[i] * gain;
            }
        }
    }

    /// <summary>Sums buffers from their start; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] sources)
    {
        var result = new float[sources.Length == 0 ? 0 : sources.Max(static s => s.Length)];
        foreach (var s in sources)
        {
            MixInto(result, s, 0);
        }
        return result;
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(static p => p.Length)];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return buffer;
    }

    /// <summary>
    /// Renders notes into a loop of <paramref name="bars"/> bars of four beats. Notes that ring past
    /// the end continue at the start, so the track loops without a seam.
    /// </summary>
    public static float[] Sequence(float beatsPerMinute, int bars, IEnumerable<Note> notes, int rate = Rate)
    {
        var secondsPerBeat = 60f / Math.Max(1f, beatsPerMinute);
        var buffer = new float[SampleCount(bars * 4 * secondsPerBeat, rate)];
        var seed = 11;
        foreach (var note in notes)
        {
            var seconds = note.Beats * secondsPerBeat;
            var sound = note.Waveform == Waveform.Noise
                ? Noise(seconds, note.Volume, 0.6f, note.Envelope, rate, seed++)
                : Tone(note.Hz, seconds, note.Waveform, note.Volume, note.Envelope, rate);
            MixInto(buffer, sound, (int)(note.Beat * secondsPerBeat * rate), 1f, isWrapping: true);
        }
        return buffer;
    }

    /// <summary>Makes a clip by a recipe; a recipe that throws gives a short silent clip and an error line naming it.</summary>
    public static AudioClip Make(string name, Func<float[]> recipe, GameLog? log = null, int rate = Rate)
    {
        try
        {
            var samples = recipe();
            for (var i = 0; i < samples.Length; i++)
            {
                // Out-of-range or broken samples would click or go silent on some devices.
                samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            }
            return new AudioClip(name, samples, rate);
        }
        catch (Exception e)
        {
            log?.Error($"Sound '{name}' could not be made ({e.Message}); it stays silent.");
            return new AudioClip(name, new float[Math.Max(1, rate / 20)], rate);
        }
    }

    private static int SampleCount(float seconds, int rate) => Math.Max(0, (int)MathF.Round(Math.Max(0f, seconds) * rate));

    private static float Wave(Waveform waveform, float phase, Random random) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 0.7f : -0.7f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => (2f * phase - 1f) * 0.8f,
        _ => (float)(random.NextDouble() * 2.0 - 1.0),
    };
}
