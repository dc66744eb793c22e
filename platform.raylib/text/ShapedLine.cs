namespace Gyrex.Platform.Raylib.Text;

/// <summary>One glyph of a shaped line: its face, its glyph id and its pen position, in lines from the line's start on the baseline (y down).</summary>
internal readonly record struct PlacedGlyph(int Face, ushort Glyph, float X, float Y);

/// <summary>
/// A string laid out once: glyphs and their places, in lines (multiply by the pixel size), and
/// for each raster size the atlas slots of its glyphs once they have been looked up, so drawing
/// the same string again costs no shaping and no lookup.
/// </summary>
internal sealed class ShapedLine
{
    private readonly GlyphSlot[]?[] _slots = new GlyphSlot[]?[TextUnits.RasterLines.Length];

    public ShapedLine(PlacedGlyph[] glyphs, float width)
    {
        Glyphs = glyphs;
        Width = width;
    }

    public PlacedGlyph[] Glyphs { get; }

    /// <summary>The pen's advance over the whole string, in lines.</summary>
    public float Width { get; }

    public GlyphSlot[]? SlotsAt(int tier) => _slots[tier];

    public void KeepSlots(int tier, GlyphSlot[] slots) => _slots[tier] = slots;
}
