using Gyrex.Platform.Raylib.Text;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// A window test that measures Japanese text; skipped, with the reason, where Xvfb or a font with
/// Japanese characters is missing (without one, every such character measures as a replacement mark).
/// </summary>
public sealed class CjkWindowFactAttribute : FactAttribute
{
    public CjkWindowFactAttribute()
    {
        if (!XvfbDisplay.IsAvailable(out var reason))
        {
            Skip = reason;
        }
        else if (!SystemFonts.HasCharacter(0x3042))
        {
            Skip = $"no font with Japanese characters is installed ({SystemFonts.CjkFontNames}; e.g. apt-get install fonts-droid-fallback)";
        }
    }
}
