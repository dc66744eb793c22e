namespace Gyrex.Content.Sound;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.18f, 0f, 0.05f);

    public static readonly Envelope Pad = new(0.35f, 0.4f, 0.7f, 0.6f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held) => At(t, held, t > held ? At(held, float.MaxValue) : 0f);

    /// <summary>The same, with the level reached at release worked out once by the caller.</summary>
    public float At(float t, float held, float releaseLevel)
    {
        if (t < 0f)
        {
            return 0f;
        }
        float level;
        if (t < Attack)
        {
            level = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            level = 1f - ((1f - Sustain) * ((t - Attack) / Decay));
        }
        else
        {
            level = Sustain;
        }
        if (t > held)
        {
            level = Release <= 0f ? 0f : releaseLevel * MathF.Max(0f, 1f - ((t - held) / Release));
        }
        return level;
    }
}

/// <summary>
/// Additive synthesis into a float buffer: notes with a waveform, a pitch glide and an envelope.
/// A buffer marked as a loop wraps note tails round to its start, so the music repeats seamlessly.
/// </summary>
public sealed class Synth
{
    private readonly float[] _buffer;
    private readonly Random _noise;
    private readonly bool _isSilent;

    [ThreadStatic]
    private static bool t_isSilent;

    public Synth(float seconds, int sampleRate, bool isLoop = false, int seed = 1)
    {
        SampleRate = sampleRate;
        IsLoop = isLoop;
        _isSilent = t_isSilent;
        _buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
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

    public int SampleRate { get; }

    public bool IsLoop { get; }

    public int Length => _buffer.Length;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds, held <paramref name="held"/> seconds,
    /// gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over the held time.
    /// </summary>
    public Synth Note(float start, float held, float fromHz, float toHz, Wave wave, Envelope envelope, float gain, float brightness = 1f)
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
            var raw = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => (2f * p) - 1f,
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
