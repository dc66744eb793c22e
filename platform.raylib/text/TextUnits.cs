namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// The sizes text is handled at. A "line" is the height the game asks for: the main face's ascent
/// plus descent, so a label of pixel size p is p pixels from the top of its tallest letters to
/// the bottom of its lowest.
/// </summary>
internal static class TextUnits
{
    /// <summary>Line height that strings are shaped at; their layouts are kept divided by it.</summary>
    public const float LayoutLine = 64f;

    /// <summary>
    /// Line heights glyphs are rasterised at, smallest first. Text draws from the smallest that is
    /// not much smaller than it (mipmaps shrink it smoothly); big text from a bigger raster, so
    /// neither is blurred by scaling up.
    /// </summary>
    public static readonly float[] RasterLines = [64f, 160f];

    public static int TierFor(float pixelSize)
    {
        var tier = 0;
        while (tier + 1 < RasterLines.Length && pixelSize > RasterLines[tier] * 1.25f)
        {
            tier++;
        }
        return tier;
    }
}
