/*
 * Checks the bounds of the game's random numbers and that a seed fixes their sequence. Integer
 * ranges leave out the maximum, float ranges can reach both ends. Seeds are constants, so a run
 * that passes will pass again with the same generator.
 */
using Gyrex.Platform.Device;

namespace Gyrex.Platform.Tests.Device;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(-10, 10)]
    [InlineData(0, 2)]
    public void Integers_cover_min_to_max_minus_one_and_never_max(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // With at most 100 possible values, 20,000 draws make a missing value practically
        // impossible unless the range is wrong. For -10 and 10 the set must be the 20 values from
        // -10 to 9.
        for (var i = 0; i < 20_000; i++)
        {
            seen.Add(random.Range(min, max));
        }
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// Equal or reversed bounds leave nothing to choose from; 5 and 4 give 5, without an exception.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2.25f, -3.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1e-7f, 1e30f)]
    public void Floats_reach_both_bounds_and_never_leave_them(float a, float b)
    {
        var (min, max) = a < b ? (a, b) : (b, a);
        // The third argument is the position in the range: 0 gives the smaller bound and 1 the
        // larger, even when the bounds are passed in reverse. The row with 1e-7 and 1e30 matters
        // because rounding over such a span could miss a bound.
        Assert.Equal(min, GameRandom.Between(a, b, 0.0));
        Assert.Equal(max, GameRandom.Between(a, b, 1.0));
        var random = new GameRandom(3);
        for (var i = 0; i < 20_000; i++)
        {
            Assert.InRange(random.Range(a, b), min, max);
        }
    }

    [Fact]
    public void Equal_float_bounds_give_that_value_and_the_same_seed_gives_the_same_sequence()
    {
        Assert.Equal(4.5f, new GameRandom(2).Range(4.5f, 4.5f));
        var first = new GameRandom(99);
        var second = new GameRandom(99);
        for (var i = 0; i < 100; i++)
        {
            // Integer and float draws alternate, so both kinds must advance the generator alike
            // for the sequences to stay in step.
            Assert.Equal(first.Range(0, 1000), second.Range(0, 1000));
            Assert.Equal(first.Range(-1f, 1f), second.Range(-1f, 1f));
        }
    }
}
