namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// One glyph rasterised: straight-alpha RGBA rows, and where its top-left corner lies from the pen
/// on the baseline, in raster pixels (y down). A glyph with no ink (a space) has no pixels.
/// </summary>
internal sealed class GlyphImage
{
    public static readonly GlyphImage Blank = new([], 0, 0, 0, 0, isColoured: false);

    public GlyphImage(byte[] rgba, int width, int height, int left, int top, bool isColoured)
    {
        Rgba = rgba;
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        IsColoured = isColoured;
    }

    public byte[] Rgba { get; }

    public int Width { get; }

    public int Height { get; }

    public int Left { get; }

    public int Top { get; }

    /// <summary>Drawn in its own colours (a colour emoji) rather than as white coverage to be tinted.</summary>
    public bool IsColoured { get; }

    public bool IsBlank => Width == 0 || Height == 0;
}
