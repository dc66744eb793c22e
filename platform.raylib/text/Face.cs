using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// One typeface the text is drawn with: its shaper, the font it is laid out with and the fonts
/// its glyphs are rasterised with, one per raster size, all at the one em size the main face fixed.
/// </summary>
internal sealed class Face : IDisposable
{
    private readonly SKFont[] _rasterFonts;

    public Face(string name, SKTypeface typeface, float emPerLine)
    {
        Name = name;
        Typeface = typeface;
        Shaper = new SKShaper(typeface);
        LayoutFont = NewFont(typeface, TextUnits.LayoutLine * emPerLine);
        _rasterFonts = new SKFont[TextUnits.RasterLines.Length];
        for (var i = 0; i < _rasterFonts.Length; i++)
        {
            _rasterFonts[i] = NewFont(typeface, TextUnits.RasterLines[i] * emPerLine);
        }
    }

    /// <summary>The file it came from, or its family name when the system's font manager found it.</summary>
    public string Name { get; }

    public SKTypeface Typeface { get; }

    public SKShaper Shaper { get; }

    public SKFont LayoutFont { get; }

    public SKFont RasterFont(int tier) => _rasterFonts[tier];

    public bool Has(int codepoint) => LayoutFont.ContainsGlyph(codepoint);

    // Unhinted outlines at fractional positions: a glyph's size and advance scale exactly with the
    // text, so one raster serves every size near it and layouts measured small hold when drawn large.
    public static SKFont NewFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
        EmbeddedBitmaps = true,
    };

    public void Dispose()
    {
        Shaper.Dispose();
        LayoutFont.Dispose();
        foreach (var font in _rasterFonts)
        {
            font.Dispose();
        }
        Typeface.Dispose();
    }
}
