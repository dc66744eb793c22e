using System.Numerics;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Render;

/// <summary>
/// Stock pictures painted on an <see cref="ArtCanvas"/> from <see cref="Sdf"/> shapes, so each
/// edge is anti-aliased over one pixel and clear pixels keep the shape's colour (filtered and
/// mip-mapped edges do not darken). Image y runs up in the shapes (row 0 of the result is still
/// the top row).
/// </summary>
public static class ProceduralArt
{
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
        var cell = Math.Max(1, size / 4);
        return Whole(size, size, Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var (x, row) = Pixel(new Vector2(xs[i], y), size);
                colours[i] = ((x / cell) + (row / cell)) % 2 == 0 ? new Color(1f, 0f, 1f) : Color.Black;
            }
        })).ToImage(name);
    }

    /// <summary>Any shape given by a signed distance in pixels (origin bottom-left, y up), in one colour.</summary>
    public static PixelImage Shape(string name, int width, int height, Color color, Sdf sdf) =>
        new ArtCanvas(width, height).Fill(sdf, color).ToImage(name);

    /// <summary>A filled circle touching the picture's edges (less a pixel for the soft edge).</summary>
    public static PixelImage Disc(string name, int diameter, Color color)
    {
        var c = diameter * 0.5f;
        return Shape(name, diameter, diameter, color, Sdf.Circle(new Vector2(c), c - 1f));
    }

    /// <summary>A circle's outline <paramref name="thickness"/> pixels wide, its outer edge at the picture's edge.</summary>
    public static PixelImage Ring(string name, int diameter, float thickness, Color color)
    {
        var c = diameter * 0.5f;
        return Shape(name, diameter, diameter, color, Sdf.Annulus(new Vector2(c), c - 1f - thickness, c - 1f));
    }

    /// <summary>
    /// A filled regular polygon inscribed in the picture's circle; one corner at
    /// <paramref name="rotationDegrees"/> from the +x axis, counter-clockwise.
    /// </summary>
    public static PixelImage Polygon(string name, int diameter, int sides, Color color, float rotationDegrees = 0f)
    {
        var c = diameter * 0.5f;
        return Shape(name, diameter, diameter, color, Sdf.RegularPolygon(new Vector2(c), c - 1f, CheckSides(sides), rotationDegrees));
    }

    /// <summary>The outline of a regular polygon, <paramref name="thickness"/> pixels wide, its outer corners on the picture's circle.</summary>
    public static PixelImage PolygonRing(string name, int diameter, int sides, float thickness, Color color, float rotationDegrees = 0f)
    {
        var c = diameter * 0.5f;
        // Centre line of the stroke, so the outer edge meets the circle at the corners.
        var mid = c - 1f - (thickness * 0.5f / MathF.Cos(MathF.PI / CheckSides(sides)));
        var line = Sdf.RegularPolygon(new Vector2(c), mid, sides, rotationDegrees);
        return Shape(name, diameter, diameter, color, Sdf.Contour(line, 0f, thickness * 0.5f));
    }

    /// <summary>An isosceles triangle on the picture's bottom edge with its tip at the top centre (a spike pointing up).</summary>
    public static PixelImage Triangle(string name, int width, int height, Color color) =>
        Shape(name, width, height, color, Sdf.ConvexPolygon(new Vector2(1f, 1f), new Vector2(width - 1f, 1f), new Vector2(width * 0.5f, height - 1f)));

    /// <summary>A soft round glow: full at the centre, fading to nothing at the edge (falloff power shapes it).</summary>
    public static PixelImage Glow(string name, int diameter, Color color, float falloff = 2f)
    {
        var c = diameter * 0.5f;
        return Whole(diameter, diameter, Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var d = Vector2.Distance(new Vector2(xs[i], y), new Vector2(c)) / c;
                colours[i] = color with { A = color.A * (d >= 1f ? 0f : MathF.Pow(1f - d, falloff)) };
            }
        })).ToImage(name);
    }

    /// <summary>A soft halo along a circle of <paramref name="radius"/> pixels, fading to nothing <paramref name="spread"/> pixels either side.</summary>
    public static PixelImage RingGlow(string name, int diameter, float radius, float spread, Color color, float falloff = 2f)
    {
        var c = diameter * 0.5f;
        return Whole(diameter, diameter, Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var d = MathF.Abs(Vector2.Distance(new Vector2(xs[i], y), new Vector2(c)) - radius) / Math.Max(1e-3f, spread);
                colours[i] = color with { A = color.A * (d >= 1f ? 0f : MathF.Pow(1f - d, falloff)) };
            }
        })).ToImage(name);
    }

    /// <summary>A vertical gradient, <paramref name="top"/> on the top row, <paramref name="bottom"/> on the last, smoothly eased.</summary>
    public static PixelImage VerticalGradient(string name, int width, int height, Color top, Color bottom) =>
        Whole(width, height, Paint.ByHeight(y =>
        {
            var (_, row) = Pixel(new Vector2(0.5f, y), height);
            var t = height == 1 ? 0f : row / (float)(height - 1);
            t = t * t * (3f - (2f * t));
            return new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), Lerp(top.A, bottom.A, t));
        })).ToImage(name);

    /// <summary>A filled rectangle with round corners of <paramref name="radius"/> pixels.</summary>
    public static PixelImage RoundedRect(string name, int width, int height, float radius, Color color)
    {
        var half = new Vector2((width * 0.5f) - 1f, (height * 0.5f) - 1f);
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Shape(name, width, height, color, Sdf.RoundedBox(new Vector2(width * 0.5f, height * 0.5f), half, radius));
    }

    /// <summary>A sprite of the whole picture with its pivot at the centre.</summary>
    public static Sprite ToSprite(this PixelImage image, float pixelsPerUnit = 100f) => new(image.Name, image, pixelsPerUnit);

    private static int CheckSides(int sides) => sides >= 3
        ? sides
        : throw new ArgumentOutOfRangeException(nameof(sides), $"A polygon needs at least 3 sides, got {sides}.");

    // Every pixel fully covered, its colour and opacity given point by point.
    private static ArtCanvas Whole(int width, int height, Paint paint) =>
        new ArtCanvas(width, height).Fill(Sdf.Everywhere, paint);

    // Column from the left and row from the top of the pixel whose centre is p.
    private static (int X, int Row) Pixel(Vector2 p, int height) => ((int)p.X, height - 1 - (int)p.Y);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
