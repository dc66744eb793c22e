using System.Numerics;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Tests;

/// <summary>
/// Reading back the pictures a window test saved: the window is 540 x 960 for the 1080 x 1920
/// canvas, so half a canvas unit per pixel, and pixels are counted from the top-left.
/// </summary>
internal static class WindowPictures
{
    public const float PixelsPerCanvasUnit = 0.5f;

    public static PixelImage Read(string folder, string name) => PngFiles.Read(Path.Combine(folder, name + ".png"));

    /// <summary>The window pixel of a point given in canvas units from the canvas's middle.</summary>
    public static Vector2 CanvasPixel(float x, float y) => new(270f + (x * PixelsPerCanvasUnit), 480f - (y * PixelsPerCanvasUnit));

    public static void AssertNear(PixelImage image, Vector2 pixel, Color expected, string what, int tolerance = 30)
    {
        var (r, g, b) = At(image, pixel);
        var isNear = Math.Abs(r - (expected.R * 255f)) <= tolerance && Math.Abs(g - (expected.G * 255f)) <= tolerance && Math.Abs(b - (expected.B * 255f)) <= tolerance;
        Assert.True(isNear, $"{what}: pixel {pixel} from the top-left is ({r}, {g}, {b}), expected about {expected}");
    }

    public static (int R, int G, int B) At(PixelImage image, Vector2 pixel)
    {
        var i = (((int)pixel.Y * image.Width) + (int)pixel.X) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }
}
