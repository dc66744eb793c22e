using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ui;

/// <summary>Width and line height of one line of text at a pixel size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float pixelSize);
}

/// <summary>
/// A deterministic stand-in for a font, for headless runs and tests: fixed advances per kind of
/// character, so layouts come out the same on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public const float LineHeightFactor = 1.2f;

    public Vector2 Measure(string text, float pixelSize)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // One character outside the basic plane (emoji, rare ideographs): full width.
                width += 1f;
                i++;
                continue;
            }
            width += Advance(c);
        }
        return new Vector2(width * pixelSize, LineHeightFactor * pixelSize);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        >= '\u1100' and <= '\u115F' => 1f,
        >= '\u2E80' and <= '\uA4CF' => 1f,
        >= '\uAC00' and <= '\uD7A3' => 1f,
        >= '\uF900' and <= '\uFAFF' => 1f,
        >= '\uFF00' and <= '\uFF60' => 1f,
        >= 'A' and <= 'Z' => 0.65f,
        _ => 0.55f,
    };
}

/// <summary>Measures through the drawing surface, so layouts match the font actually drawn.</summary>
internal sealed class SurfaceTextMeasurer : ITextMeasurer
{
    public SurfaceTextMeasurer(IDrawSurface surface) => Surface = surface;

    public IDrawSurface Surface { get; }

    public Vector2 Measure(string text, float pixelSize) => Surface.MeasureText(text, pixelSize);
}
