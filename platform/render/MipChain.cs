namespace Gyrex.Platform.Render;

/// <summary>
/// The smaller copies of a picture that filtering reads when it is drawn smaller than its size:
/// each half the one before (rounded down, at least one pixel), each pixel the mean of the two
/// by two it covers, down to one pixel. Made here, once per picture, they are kept with it, so a
/// backend uploads them instead of having them made in its first frame (a software renderer
/// took a sixth of a second for the game's pictures).
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> by <paramref name="height"/> picture has below its own.</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 0;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            n++;
        }
        return n;
    }

    /// <summary>Bytes of all the levels below the picture's own, RGBA8, one after the other.</summary>
    public static int ByteCount(int width, int height)
    {
        var bytes = 0;
        for (var i = 1; i <= LevelCount(width, height); i++)
        {
            bytes += Math.Max(1, width >> i) * Math.Max(1, height >> i) * 4;
        }
        return bytes;
    }

    /// <summary>The levels below <paramref name="image"/>'s own, largest first, one after the other.</summary>
    public static byte[] Levels(PixelImage image)
    {
        var levels = new byte[ByteCount(image.Width, image.Height)];
        var source = image.Rgba.AsSpan();
        int w = image.Width, h = image.Height, at = 0;
        for (var i = 1; i <= LevelCount(image.Width, image.Height); i++)
        {
            int lw = Math.Max(1, w >> 1), lh = Math.Max(1, h >> 1);
            var level = levels.AsSpan(at, lw * lh * 4);
            Halve(source, w, h, level, lw, lh);
            source = level;
            (w, h) = (lw, lh);
            at += level.Length;
        }
        return levels;
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int lw, int lh)
    {
        for (var y = 0; y < lh; y++)
        {
            // A side of one pixel has nothing to pair with: it is read twice.
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min((2 * y) + 1, h - 1);
            for (var x = 0; x < lw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                int a = ((y0 * w) + x0) * 4, b = ((y0 * w) + x1) * 4, c = ((y1 * w) + x0) * 4, d = ((y1 * w) + x1) * 4;
                var o = ((y * lw) + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
                }
            }
        }
    }
}
