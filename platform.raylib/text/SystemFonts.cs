using SkiaSharp;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>What the player can set about fonts, and what the system's font manager has.</summary>
public static class SystemFonts
{
    /// <summary>Names a font file to draw text with instead of the system's.</summary>
    public const string FontVariable = "GYREX_FONT";

    /// <summary>Names a font file for characters the main font lacks, tried before the system's own choice.</summary>
    public const string FallbackFontVariable = "GYREX_FALLBACK_FONT";

    /// <summary>The family the game's text is meant for; where it is missing the system's default face stands in.</summary>
    public const string MainFamily = "DejaVu Sans";

    public const string CjkFontNames = "Noto Sans CJK, Droid Sans Fallback, IPA Gothic";

    public const string EmojiFontNames = "Noto Color Emoji";

    /// <summary>Whether any installed face has the character, as the font manager answers.</summary>
    public static bool HasCharacter(int codepoint)
    {
        using var typeface = SKFontManager.Default.MatchCharacter(codepoint);
        if (typeface is null)
        {
            return false;
        }
        using var font = new SKFont(typeface);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>What to install for a character no face has, as the end of a sentence; empty when there is no common answer.</summary>
    internal static string HintFor(int codepoint) => codepoint switch
    {
        >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF =>
            $" (Japanese and Chinese need a font with CJK characters such as {CjkFontNames})",
        >= 0x2600 and <= 0x27BF or >= 0x1F000 and <= 0x1FAFF =>
            $" (emoji need an emoji font such as {EmojiFontNames})",
        _ => "",
    };
}
