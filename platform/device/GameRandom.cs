namespace Gyrex.Platform.Device;

/// <summary>Seedable uniform random numbers with the ranges game code expects.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float between the bounds, both inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        // NextDouble is [0, 1); stretching by the next representable step makes max reachable.
        var t = _random.NextDouble() * (1.0 + 1.0 / (1L << 53));
        return (float)Math.Min(max, min + (max - (double)min) * t);
    }

    public float Value() => Range(0f, 1f);
}
