using System.Numerics;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Render;

/// <summary>
/// Pictures drawn by code: shapes are rendered from signed distances (negative inside, in
/// pixels), so every edge is anti-aliased over one pixel. Colour channels are written even where
/// alpha is zero, so filtered and mip-mapped edges do not darken. Image y runs up in the shape
/// functions (row 0 of the result is still the top row).
/// </summary>
public static class ProceduralArt
{
    /// <summary>Signed distance in pixels from a point (pixel centre, origin bottom-left of the image, y up) to a shape.</summary>
    public delegate float Distance(float x, float y);

    /// <summary>Runs a recipe; if it throws, logs an error naming it and returns a magenta/black checker instead.</summary>
    public static PixelImage Make(string name, Func<PixelImage> recipe, GameLog? log = null)
    {
        try
        {
            return recipe();
        }
        catch (Exception e)
        {
            log?.Error($"Picture '{name}' could not be made ({e.Message}); using a placeholder.");
            return Placeholder(name, 32);
        }
    }

    /// <summary>The picture shown in place of one that failed: a loud magenta/black checker.</summary>
    public static PixelImage Placeholder(string name, int size)
    {
        size = Math.Max(2, size);
        var image = new PixelImage(name, size, size);
        var cell = Math.Max(1, size / 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var isMagenta = ((x / cell) + (y / cell)) % 2 == 0;
                Set(image, x, y, isMagenta ? new Color(1f, 0f, 1f) : Color.Black, 1f);
            }
        }
        return image;
    }

    /// <summary>Any shape given by a distance function, in one colour.</summary>
    public static PixelImage Shape(string name, int width, int height, Color color, Distance distance)
    {
        var image = new PixelImage(name, width, height);
        for (var row = 0; row < height; row++)
        {
            var y = height - row - 0.5f;
            for (var x = 0; x < width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(x + 0.5f, y), 0f, 1f);
                Set(image, x, row, color, coverage);
            }
        }
        return image;
    }

    /// <summary>A filled circle touching the picture's edges (less a pixel for the soft edge).</summary>
    public static PixelImage Disc(string name, int diameter, Color color)
    {
        var c = diameter * 0.5f;
        var r = c - 1f;
        return Shape(name, diameter, diameter, color, (x, y) => Length(x - c, y - c) - r);
    }

    /// <summary>A circle's outline <paramref name="thickness"/> pixels wide, its outer edge at the picture's edge.</summary>
    public static PixelImage Ring(string name, int diameter, float thickness, Color color)
    {
        var c = diameter * 0.5f;
        var mid = c - 1f - thickness * 0.5f;
        return Shape(name, diameter, diameter, color, (x, y) => MathF.Abs(Length(x - c, y - c) - mid) - thickness * 0.5f);
    }

    /// <summary>
    /// A filled regular polygon inscribed in the picture's circle; one corner at
    /// <paramref name="rotationDegrees"/> from the +x axis, counter-clockwise.
    /// </summary>
    public static PixelImage Polygon(string name, int diameter, int sides, Color color, float rotationDegrees = 0f)
    {
        var c = diameter * 0.5f;
        var f = PolygonDistance(sides, c - 1f, rotationDegrees);
        return Shape(name, diameter, diameter, color, (x, y) => f(x - c, y - c));
    }

    /// <summary>The outline of a regular polygon, <paramref name="thickness"/> pixels wide, its outer corners on the picture's circle.</summary>
    public static PixelImage PolygonRing(string name, int diameter, int sides, float thickness, Color color, float rotationDegrees = 0f)
    {
        var c = diameter * 0.5f;
        // Centre line of the stroke, so the outer edge meets the circle at the corners.
        var outer = c - 1f;
        var mid = outer - thickness * 0.5f / MathF.Cos(MathF.PI / sides);
        var f = PolygonDistance(sides, mid, rotationDegrees);
        return Shape(name, diameter, diameter, color, (x, y) => MathF.Abs(f(x - c, y - c)) - thickness * 0.5f);
    }

    /// <summary>An isosceles triangle on the picture's bottom edge with its tip at the top centre (a spike pointing up).</summary>
    public static PixelImage Triangle(string name, int width, int height, Color color)
    {
        var a = new Vector2(1f, 1f);
        var b = new Vector2(width - 1f, 1f);
        var t = new Vector2(width * 0.5f, height - 1f);
        return Shape(name, width, height, color, (x, y) => ConvexDistance(new Vector2(x, y), a, b, t));
    }

    /// <summary>A soft round glow: full at the centre, fading to nothing at the edge (falloff power shapes it).</summary>
    public static PixelImage Glow(string name, int diameter, Color color, float falloff = 2f)
    {
        var image = new PixelImage(name, diameter, diameter);
        var c = diameter * 0.5f;
        for (var row = 0; row < diameter; row++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var d = Length(x + 0.5f - c, row + 0.5f - c) / c;
                var a = d >= 1f ? 0f : MathF.Pow(1f - d, falloff);
                Set(image, x, row, color, a);
            }
        }
        return image;
    }

    /// <summary>A soft halo along a circle of <paramref name="radius"/> pixels, fading to nothing <paramref name="spread"/> pixels either side.</summary>
    public static PixelImage RingGlow(string name, int diameter, float radius, float spread, Color color, float falloff = 2f)
    {
        var image = new PixelImage(name, diameter, diameter);
        var c = diameter * 0.5f;
        for (var row = 0; row < diameter; row++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var d = MathF.Abs(Length(x + 0.5f - c, row + 0.5f - c) - radius) / Math.Max(1e-3f, spread);
                Set(image, x, row, color, d >= 1f ? 0f : MathF.Pow(1f - d, falloff));
            }
        }
        return image;
    }

    /// <summary>A vertical gradient, <paramref name="top"/> on the top row, <paramref name="bottom"/> on the last, smoothly eased.</summary>
    public static PixelImage VerticalGradient(string name, int width, int height, Color top, Color bottom)
    {
        var image = new PixelImage(name, width, height);
        for (var row = 0; row < height; row++)
        {
            var t = height == 1 ? 0f : row / (float)(height - 1);
            t = t * t * (3f - 2f * t);
            var c = new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), Lerp(top.A, bottom.A, t));
            for (var x = 0; x < width; x++)
            {
                Set(image, x, row, c with { A = 1f }, c.A);
            }
        }
        return image;
    }

    /// <summary>A filled rectangle with round corners of <paramref name="radius"/> pixels.</summary>
    public static PixelImage RoundedRect(string name, int width, int height, float radius, Color color)
    {
        var hw = width * 0.5f - 1f;
        var hh = height * 0.5f - 1f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
        return Shape(name, width, height, color, (x, y) =>
        {
            var qx = MathF.Abs(x - width * 0.5f) - hw + radius;
            var qy = MathF.Abs(y - height * 0.5f) - hh + radius;
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        });
    }

    /// <summary>A sprite of the whole picture with its pivot at the centre.</summary>
    public static Sprite ToSprite(this PixelImage image, float pixelsPerUnit = 100f) => new(image.Name, image, pixelsPerUnit);

    /// <summary>Distance to a regular polygon with circumradius r, centred at the origin.</summary>
    public static Func<float, float, float> PolygonDistance(int sides, float circumradius, float rotationDegrees)
    {
        if (sides < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(sides), $"A polygon needs at least 3 sides, got {sides}.");
        }
        var apothem = circumradius * MathF.Cos(MathF.PI / sides);
        var normals = new Vector2[sides];
        var start = rotationDegrees * MathF.PI / 180f + MathF.PI / sides;
        for (var i = 0; i < sides; i++)
        {
            var a = start + i * 2f * MathF.PI / sides;
            normals[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return (x, y) =>
        {
            var d = float.MinValue;
            var p = new Vector2(x, y);
            foreach (var n in normals)
            {
                d = MathF.Max(d, Vector2.Dot(p, n) - apothem);
            }
            return d;
        };
    }

    /// <summary>Distance to a counter-clockwise convex polygon (largest distance to its edge lines).</summary>
    private static float ConvexDistance(Vector2 p, params ReadOnlySpan<Vector2> corners)
    {
        var d = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }
        return d;
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Set(PixelImage image, int x, int row, Color color, float coverage)
    {
        var i = (row * image.Width + x) * 4;
        var rgba = image.Rgba;
        rgba[i] = ToByte(color.R);
        rgba[i + 1] = ToByte(color.G);
        rgba[i + 2] = ToByte(color.B);
        rgba[i + 3] = ToByte(color.A * coverage);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
