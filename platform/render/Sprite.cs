using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>
/// A rectangle of a picture with a pivot and a scale: <see cref="PixelsPerUnit"/> image pixels
/// make one world unit. Region is in image pixels with its origin at the image's top-left.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f, Vector2? pivot = null, (int X, int Y, int W, int H)? region = null)
    {
        Name = name;
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Region = region ?? (0, 0, image.Width, image.Height);
    }

    public string Name { get; }

    public PixelImage Image { get; }

    public (int X, int Y, int W, int H) Region { get; }

    /// <summary>0..1 within the region, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.W / PixelsPerUnit, Region.H / PixelsPerUnit);
}
