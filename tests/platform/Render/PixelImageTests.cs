/*
 * Checks how a PixelImage gives up its pixels and gets them back. LetPixelsGo drops them only if
 * Remake is set, and the next read of Rgba calls Remake, which must return a picture of the same
 * size.
 */
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class PixelImageTests
{
    /// <summary>
    /// Fills the 32 bytes with consecutive values, so a misplaced byte shows, and builds a new but
    /// equal array on each call.
    /// </summary>
    private static PixelImage Painted(int shade) =>
        new("p", 4, 2, [.. Enumerable.Range(0, 4 * 2 * 4).Select(i => (byte)(shade + i))]);

    [Fact]
    public void Pixels_let_go_are_painted_again_on_the_next_read_with_their_smaller_copies()
    {
        var remade = 0;
        var image = Painted(1);
        image.MipLevels = MipChain.Levels(image);
        var (pixels, levels) = (image.Rgba.ToArray(), image.MipLevels.ToArray());
        image.Remake = () =>
        {
            remade++;
            return Painted(1);
        };

        image.LetPixelsGo();

        Assert.False(image.HasPixels);
        Assert.Equal(0, remade);
        // The smaller copies are read before the pixels, and both reads together may cost only one
        // remake.
        Assert.Equal(levels, image.MipLevels);
        Assert.Equal(pixels, image.Rgba);
        Assert.True(image.HasPixels);
        Assert.Equal(1, remade);
    }

    [Fact]
    public void A_picture_that_cannot_be_made_again_keeps_its_pixels()
    {
        var image = Painted(7);
        var pixels = image.Rgba;

        image.LetPixelsGo();

        Assert.True(image.HasPixels);
        Assert.Same(pixels, image.Rgba);
    }

    [Fact]
    public void A_remake_of_another_size_is_refused_by_name()
    {
        var image = Painted(0);
        image.Remake = () => new PixelImage("p", 2, 2);
        image.LetPixelsGo();

        var e = Assert.Throws<InvalidOperationException>(() => image.Rgba);
        Assert.Contains("'p' was made again at 2x2, not 4x2", e.Message);
    }
}
