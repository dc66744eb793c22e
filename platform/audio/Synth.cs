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

/// <summary>
/// Sound made by code: notes with a waveform, a pitch glide and an envelope, struck bells and
/// echoes, summed into a float buffer at <see cref="Rate"/> unless given another rate.
/// A buffer marked as a loop wraps note tails round to its start, so the music repeats seamlessly.
/// </summary>
public sealed class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private readonly float[] _buffer;
    private readonly Random _noise;
    private readonly bool _isSilent;

    [ThreadStatic]
    private static bool t_isSilent;

    public Synth(float seconds, int sampleRate = Rate, bool isLoop = false, int seed = 1)
    {
        SampleRate = sampleRate;
        IsLoop = isLoop;
        _isSilent = t_isSilent;
        _buffer = new float[SampleCount(seconds, sampleRate)];
        _noise = new Random(seed);
    }

    /// <summary>
    /// While the returned scope lasts, synths on this thread keep their lengths but render silence:
    /// a game without an audio device needs clips of the right duration, not their sound.
    /// </summary>
    public static SilenceScope Silently() => new(t_isSilent);

    public readonly struct SilenceScope : IDisposable
    {
        private readonly bool _previous;

        internal SilenceScope(bool previous)
        {
            _previous = previous;
            t_isSilent = true;
        }

        public void Dispose() => t_isSilent = _previous;
    }

    /// <summary>How many samples a synth of <paramref name="seconds"/> renders.</summary>
    public static int SampleCount(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    public int SampleRate { get; }

    public bool IsLoop { get; }

    public int Length => _buffer.Length;

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds, held <paramref name="held"/> seconds,
    /// gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over the held time.
    /// </summary>
    public Synth Note(float start, float held, float fromHz, float toHz, Waveform waveform, Envelope envelope, float gain, float brightness = 1f)
    {
        if (_isSilent)
        {
            return this;
        }
        var total = held + envelope.Release;
        var count = (int)(total * SampleRate);
        var first = (int)(start * SampleRate);
        var phase = 0.0;
        var hz = fromHz;
        var heldSamples = Math.Max(1, (int)(held * SampleRate));
        // Exponential glide as a per-sample factor: no power function in the loop.
        var step = fromHz == toHz ? 1f : MathF.Pow(toHz / fromHz, 1f / heldSamples);
        var releaseLevel = envelope.At(held, float.MaxValue);
        // A one-pole low-pass softens the edges of square and saw waves (and tames aliasing).
        var smooth = 0f;
        var alpha = Math.Clamp(brightness, 0.01f, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            if (i < heldSamples)
            {
                hz *= step;
            }
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var raw = waveform switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => (2f * p) - 1f,
                _ => ((float)_noise.NextDouble() * 2f) - 1f,
            };
            smooth += alpha * (raw - smooth);
            Add(first + i, smooth * envelope.At(t, held, releaseLevel) * gain);
        }
        return this;
    }

    /// <summary>A struck metal: inharmonic partials that ring out at different rates.</summary>
    public Synth Bell(float start, float hz, float seconds, float gain, params (float Ratio, float Level, float DecayPerSecond)[] partials)
    {
        if (_isSilent)
        {
            return this;
        }
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var s = 0f;
            foreach (var (ratio, level, decay) in partials)
            {
                s += MathF.Sin(MathF.Tau * hz * ratio * t) * level * MathF.Exp(-decay * t);
            }
            var attack = MathF.Min(1f, t / 0.002f);
            Add(first + i, s * gain * attack);
        }
        return this;
    }

    /// <summary>A feedback echo over the whole buffer; in a loop the echoes wrap round.</summary>
    public Synth Echo(float delaySeconds, float feedback, float mix)
    {
        if (_isSilent)
        {
            return this;
        }
        var delay = (int)(delaySeconds * SampleRate);
        var wet = new float[_buffer.Length];
        var passes = IsLoop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < _buffer.Length; i++)
            {
                var from = i - delay;
                if (from < 0 && !IsLoop)
                {
                    continue;
                }
                var j = (from + _buffer.Length) % _buffer.Length;
                wet[i] = (_buffer[j] + wet[j]) * feedback;
            }
        }
        for (var i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] += wet[i] * mix;
        }
        return this;
    }

    /// <summary>The finished samples, gently limited to -1..1 so loud moments bend instead of clipping.</summary>
    public float[] Render(float peak = 0.9f)
    {
        if (_isSilent)
        {
            return new float[_buffer.Length];
        }
        var max = 1e-6f;
        foreach (var s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        var scale = max > peak ? peak / max : 1f;
        var result = new float[_buffer.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = MathF.Tanh(_buffer[i] * scale * 1.1f) / MathF.Tanh(1.1f);
        }
        return result;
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

    private void Add(int index, float value)
    {
        if (index >= _buffer.Length)
        {
            if (!IsLoop)
            {
                return;
            }
            index %= _buffer.Length;
        }
        if (index >= 0)
        {
            _buffer[index] += value;
        }
    }
}
