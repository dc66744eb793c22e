namespace Gyrex.Platform.Audio;

/// <summary>A mono sound in 32-bit float PCM, samples in -1..1, made by the project's own synthesis code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate, got {sampleRate}.");
        }
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made when first asked for, on the thread that asks (a backend
    /// uploading it to play): a session that never plays it, muted or without a device, never
    /// pays for its synthesis. <paramref name="sampleCount"/> is its length, known beforehand.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<float[]> synthesize, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(synthesize);
        if (sampleRate <= 0 || sampleCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate and length, got {sampleRate} and {sampleCount}.");
        }
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _synthesize = synthesize;
    }

    public const int DefaultSampleRate = 44100;

    /// <summary>No sound at all: what a voice kept ahead of play holds until its first sound.</summary>
    internal static AudioClip Silence { get; } = new("silence", []);

    private readonly Lock _making = new();
    private readonly Func<float[]>? _synthesize;
    private float[]? _samples;

    public string Name { get; }

    /// <summary>The samples; a clip made when first needed is synthesized by this call.</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } made)
            {
                return made;
            }
            lock (_making)
            {
                if (_samples is null)
                {
                    var samples = _synthesize!();
                    // The length was promised beforehand (durations, loops); the samples keep to it.
                    if (samples.Length != SampleCount)
                    {
                        Array.Resize(ref samples, SampleCount);
                    }
                    Volatile.Write(ref _samples, samples);
                }
                return _samples;
            }
        }
    }

    /// <summary>
    /// Lets the samples go, for a clip that is synthesized when needed: a backend that holds the
    /// sound in its own buffers calls it, so the clip is not kept twice. A later read (another
    /// device) synthesizes it again. A clip given its samples keeps them.
    /// </summary>
    public void LetSamplesGo()
    {
        if (_synthesize is null)
        {
            return;
        }
        lock (_making)
        {
            Volatile.Write(ref _samples, null);
        }
    }

    /// <summary>Whether the samples exist yet (a clip made when first needed may not have been).</summary>
    public bool IsSynthesized => Volatile.Read(ref _samples) is not null;

    public int SampleCount { get; }

    public int SampleRate { get; }

    public double Duration => (double)SampleCount / SampleRate;

    /// <summary>Owned by the audio backend (an uploaded sound); null until first played.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
