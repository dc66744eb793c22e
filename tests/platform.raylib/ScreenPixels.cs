using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Raylib.Tests;

/// <summary>Reading a window's screenshot in the engine's screen space (bottom-left origin).</summary>
internal static class ScreenPixels
{
    /// <summary>Engine screen point to the picture's pixel (row 0 on top).</summary>
    public static Color Pixel(PixelImage image, Vector2 screen)
    {
        var x = (int)screen.X;
        var row = image.Height - 1 - (int)screen.Y;
        var i = (row * image.Width + x) * 4;
        return new Color(image.Rgba[i] / 255f, image.Rgba[i + 1] / 255f, image.Rgba[i + 2] / 255f, image.Rgba[i + 3] / 255f);
    }

    /// <summary>Pixels brighter than half in red, in the box from (x0, y0) up and right.</summary>
    public static int LitPixels(PixelImage image, int x0, int y0, int width, int height)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                n += Pixel(image, new Vector2(x, y)).R > 0.5f ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Pixels in the box whose channels differ clearly: colour, not white coverage on black.</summary>
    public static int ColouredPixels(PixelImage image, int x0, int y0, int width, int height)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var p = Pixel(image, new Vector2(x, y));
                var spread = MathF.Max(p.R, MathF.Max(p.G, p.B)) - MathF.Min(p.R, MathF.Min(p.G, p.B));
                n += spread > 0.3f ? 1 : 0;
            }
        }
        return n;
    }
}
