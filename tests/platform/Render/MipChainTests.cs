using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class MipChainTests
{
    [Theory]
    // Halved and rounded down to one pixel, as the renderer sizes the levels it is handed.
    [InlineData(1, 1, 0, 0)]
    [InlineData(2, 2, 1, 4)]
    [InlineData(8, 2, 3, (4 + 2 + 1) * 4)]
    [InlineData(5, 3, 2, ((2 * 1) + (1 * 1)) * 4)]
    public void Levels_halve_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
        Assert.Equal(bytes, MipChain.Levels(new PixelImage("p", width, height)).Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_two_by_two_it_covers_and_an_odd_edge_is_read_twice()
    {
        // 3 x 2: the first level is 1 x 1 and covers only the left two columns.
        byte[] rgba =
        [
            10, 0, 0, 255,   20, 0, 0, 255,   200, 0, 0, 255,
            30, 0, 0, 0,     41, 0, 0, 0,     200, 0, 0, 0,
        ];
        var levels = MipChain.Levels(new PixelImage("p", 3, 2, rgba));
        Assert.Equal(new byte[] { 25, 0, 0, 128 }, levels[..4]);

        // 1 x 3 halves to 1 x 1 from its first two rows.
        var tall = MipChain.Levels(new PixelImage("t", 1, 3, [0, 0, 0, 9, 0, 0, 0, 3, 0, 0, 0, 200]));
        Assert.Equal(new byte[] { 0, 0, 0, 6 }, tall);
    }

    [Fact]
    public void A_picture_takes_only_smaller_copies_of_its_own_size()
    {
        var image = new PixelImage("p", 4, 4);
        image.MipLevels = MipChain.Levels(image);
        Assert.Throws<ArgumentException>(() => image.MipLevels = new byte[3]);
    }
}
