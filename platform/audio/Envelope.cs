namespace Gyrex.Platform.Audio;

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short plucked note that dies away while held.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.18f, 0f, 0.05f);

    /// <summary>A slow swell that holds, for sustained chords.</summary>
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
