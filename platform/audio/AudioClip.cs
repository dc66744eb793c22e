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
        Samples = samples;
        SampleRate = sampleRate;
    }

    public const int DefaultSampleRate = 44100;

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>Owned by the audio backend (an uploaded sound); null until first played.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
