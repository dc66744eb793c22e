namespace Gyrex.Platform.Device;

/// <summary>Seedable uniform random numbers with the ranges game code expects.</summary>
public sealed class GameRandom
{
    // Float draws pick one of Steps + 1 evenly spaced points, so both bounds are real outcomes.
    private const int Steps = 1 << 24;

    // Seeds handed out for other generators come from a stream of their own, so asking for one
    // never shifts the draws game code sees from this one.
    private const int SeedStreamSalt = 0x5EED;

    private Random _random;
    private Random _seeds;

    public GameRandom(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
        _seeds = seed is { } t ? new Random(t ^ SeedStreamSalt) : new Random();
    }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        _seeds = new Random(seed ^ SeedStreamSalt);
    }

    /// <summary>A seed for a generator of its own (an effect's), repeatable under a seeded engine.</summary>
    public int NextSeed() => _seeds.Next();

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float between the bounds, both inclusive (order of the bounds does not matter).</summary>
    public float Range(float min, float max) => Between(min, max, _random.Next(0, Steps + 1) / (double)Steps);

    /// <summary>Uniform in [0, 1], both inclusive.</summary>
    public float Value() => Range(0f, 1f);

    /// <summary>The point at fraction <paramref name="t"/> (0..1) of the way from min to max, clamped into the bounds.</summary>
    internal static float Between(float min, float max, double t)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        var value = (float)(min + ((double)max - min) * t);
        return Math.Clamp(value, min, max);
    }
}
