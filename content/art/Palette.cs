/*
 * Holds the shared colours of the painted pictures and blends between them. The recipes read the
 * fields directly and use Lerp for gradients, such as sky, ring band and spikes. The fields are
 * parsed when the class is initialized, so a malformed hex text would surface as a
 * TypeInitializationException at the first use of the class.
 */
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>The game's colours, chosen together: a deep night field, a bright cyan ring, coral thorns.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#1A1347");
    public static readonly Color SkyBottom = Color.FromHex("#070A1C");
    public static readonly Color FieldGlow = Color.FromHex("#3B2C8F");
    /// <summary>
    /// FieldArt.PaintBand runs from RingInner at the wall to RingMid at 35% of the band, then on to
    /// RingOuter at its far edge.
    /// </summary>
    public static readonly Color RingInner = Color.FromHex("#E9FDFF");
    public static readonly Color RingMid = Color.FromHex("#72E8FF");
    public static readonly Color RingOuter = Color.FromHex("#2C7BE0");
    public static readonly Color RingGlow = Color.FromHex("#4FD8FF");
    /// <summary>
    /// Spikes blend from a base colour at the wall to a tip colour; the Sunk pair does the same for
    /// harmless ones.
    /// </summary>
    public static readonly Color ThornBase = Color.FromHex("#E8386A");
    public static readonly Color ThornTip = Color.FromHex("#FFD3DE");
    public static readonly Color ThornSunkBase = Color.FromHex("#2A2F66");
    public static readonly Color ThornSunkTip = Color.FromHex("#7A86C8");
    public static readonly Color Danger = Color.FromHex("#FF3355");
    public static readonly Color Gem = Color.FromHex("#4FF0D8");
    public static readonly Color GemDark = Color.FromHex("#149C9A");
    public static readonly Color Shield = Color.FromHex("#8CCBFF");
    public static readonly Color Gold = Color.FromHex("#FFD36B");
    public static readonly Color Text = Color.FromHex("#F2F5FF");
    public static readonly Color TextDim = Color.FromHex("#9AA6D6");
    public static readonly Color ButtonPrimary = Color.FromHex("#5B7CFF");
    public static readonly Color ButtonSecondary = Color.FromHex("#2B2F66");
    public static readonly Color ButtonAccent = Color.FromHex("#FF5C86");
    public static readonly Color Panel = Color.FromHex("#161A45F0");
    public static readonly Color Dim = Color.FromHex("#05061280");

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from overshooting either colour. With t = 0.25, a channel going from 0.2 to 0.6
        // gives 0.3; alpha is blended the same way.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
