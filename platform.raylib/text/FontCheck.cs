using SkiaSharp;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// Whether a typeface the library opened can really draw text. A damaged file may open and still
/// map no letters, claim absurd widths or hold empty outlines; such a font is refused by name
/// before any text depends on it.
/// </summary>
internal static class FontCheck
{
    private const float Size = 64f;

    /// <summary>Null when the face draws Latin letters and digits with sane widths and real shapes; else why not.</summary>
    public static string? ProblemAsMain(SKTypeface typeface)
    {
        using var font = Face.NewFont(typeface, Size);
        foreach (var c in "Aa0")
        {
            if (!font.ContainsGlyph(c))
            {
                return "it has no Latin letters";
            }
            if (Problem(font, c) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>Null when the face draws at least one of the characters a fallback is wanted for.</summary>
    public static string? ProblemAsFallback(SKTypeface typeface)
    {
        using var font = Face.NewFont(typeface, Size);
        string? last = null;
        foreach (var c in new[] { 0x3042, 0x4E2D, 0xAC00, 'A' })
        {
            if (!font.ContainsGlyph(c))
            {
                continue;
            }
            last = Problem(font, c);
            if (last is null)
            {
                return null;
            }
        }
        return last ?? "it has none of the characters a fallback font is for";
    }

    private static string? Problem(SKFont font, int codepoint)
    {
        var glyph = font.GetGlyph(codepoint);
        Span<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, null);
        if (!(widths[0] > Size * 0.05f && widths[0] < Size * 4f))
        {
            return "its character widths are damaged";
        }
        return GlyphRaster.Render(font, glyph).IsBlank ? "its characters have no shapes" : null;
    }
}
