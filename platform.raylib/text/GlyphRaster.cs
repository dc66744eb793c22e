using SkiaSharp;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>Turns one glyph of a font into pixels through Skia; the font file is parsed there and nowhere else.</summary>
internal static class GlyphRaster
{
    /// <summary>Transparent pixels kept round each glyph, so the smaller levels of the atlas's mipmaps do not mix in a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>
    /// Renders <paramref name="glyph"/> white on transparent (a colour glyph in its colours). A
    /// glyph whose outline claims more than a few times the font's size comes from a damaged font
    /// and is left blank rather than filling a giant bitmap.
    /// </summary>
    public static GlyphImage Render(SKFont font, ushort glyph)
    {
        Span<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, null);
        var box = bounds[0];
        var limit = font.Size * 4f;
        if (box.IsEmpty || !float.IsFinite(box.Left + box.Top + box.Right + box.Bottom)
            || box.Width > limit || box.Height > limit || MathF.Abs(box.Left) > limit || MathF.Abs(box.Top) > limit)
        {
            return GlyphImage.Blank;
        }
        var left = (int)MathF.Floor(box.Left) - Padding;
        var top = (int)MathF.Floor(box.Top) - Padding;
        var width = (int)MathF.Ceiling(box.Right) + Padding - left;
        var height = (int)MathF.Ceiling(box.Bottom) + Padding - top;

        // Skia draws into premultiplied pixels only; they are made straight below for raylib's blending.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            Span<byte> id = [(byte)(glyph & 0xFF), (byte)(glyph >> 8)];
            ReadOnlySpan<SKPoint> at = [new SKPoint(-left, -top)];
            using var blob = SKTextBlob.CreatePositioned(id, SKTextEncoding.GlyphId, font, at);
            if (blob is null)
            {
                return GlyphImage.Blank;
            }
            canvas.DrawText(blob, 0, 0, paint);
            canvas.Flush();
        }
        var pixels = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        var rgba = new byte[width * height * 4];
        var isColoured = false;
        var hasInk = false;
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * rowBytes, width * 4);
            for (var x = 0; x < width; x++)
            {
                var i = x * 4;
                var a = row[i + 3];
                if (a == 0)
                {
                    continue;
                }
                hasInk = true;
                var o = (y * width + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    rgba[o + c] = (byte)Math.Min(255, (row[i + c] * 255 + a / 2) / a);
                }
                rgba[o + 3] = a;
                // Edges of white coverage round to a shade or two below white; a colour glyph is far off.
                isColoured |= a > 64 && (rgba[o] < 232 || rgba[o + 1] < 232 || rgba[o + 2] < 232);
            }
        }
        return hasInk ? new GlyphImage(rgba, width, height, left, top, isColoured) : GlyphImage.Blank;
    }
}
