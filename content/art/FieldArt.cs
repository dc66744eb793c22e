using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>Pictures of the playing field: sky, ring bands, spikes. Sizes follow the tunables.</summary>
public static class FieldArt
{
    /// <summary>Pixels per world unit of the field's sharp pictures; about twice the default window's scale.</summary>
    public const float SharpPixelsPerUnit = 136f;

    /// <summary>A tall vertical gradient; smooth enough to be stretched over the whole view.</summary>
    public static Sprite Sky()
    {
        var canvas = new ArtCanvas(8, 256);
        canvas.Fill(Sdf.Everywhere, Paint.ByHeight(y => Palette.Lerp(Palette.SkyBottom, Palette.SkyTop, MathF.Pow(y / 256f, 1.3f))));
        return canvas.ToSprite("sky", 8f);
    }

    /// <summary>Faint dust in the sky: a fixed scatter so every start looks the same.</summary>
    public static Sprite Dust(int seed = 7)
    {
        var canvas = new ArtCanvas(270, 480);
        var random = new Random(seed);
        for (var i = 0; i < 70; i++)
        {
            var c = new Vector2((float)random.NextDouble() * 270f, (float)random.NextDouble() * 480f);
            var r = 0.6f + ((float)random.NextDouble() * 1.3f);
            var a = 0.15f + ((float)random.NextDouble() * 0.45f);
            var box = PixelBox.Around(c, r * 6f);
            canvas.Glow(Sdf.Circle(c, r * 0.5f), Palette.RingMid.WithAlpha(a * 0.5f), r * 1.5f, box);
            canvas.Fill(Sdf.Circle(c, r * 0.5f), Color.White.WithAlpha(a), box);
        }
        return canvas.ToSprite("dust", 48f);
    }

    /// <summary>A round soft light, white, for tinting (field glow, particles).</summary>
    public static Sprite SoftLight(string name, int size, float pixelsPerUnit)
    {
        var canvas = new ArtCanvas(size, size);
        var centre = canvas.Centre;
        var radius = size * 0.5f;
        canvas.Fill(Sdf.Circle(centre, radius), Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                var t = Vector2.Distance(new Vector2(xs[i], y), centre) / radius;
                var a = MathF.Pow(MathF.Max(0f, 1f - (t * t)), 2.2f);
                colours[i] = Color.White.WithAlpha(a);
            }
        }));
        return canvas.ToSprite(name, pixelsPerUnit);
    }

    /// <summary>The round ring: a bright band outside the wall line, glowing on both sides.</summary>
    public static Sprite CircleRing(Tunables t)
    {
        var ppu = SharpPixelsPerUnit;
        var wall = t.Ring.Radius * ppu;
        var band = t.Ring.BandWidth * ppu;
        var margin = 28;
        var size = (int)MathF.Ceiling(2f * (wall + band)) + (2 * margin);
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        return PaintBand(canvas, Sdf.Circle(c, wall), band).ToSprite("ring-circle", ppu);
    }

    /// <summary>The hexagonal ring, corners at multiples of 60 degrees, matching the thorn places.</summary>
    public static Sprite HexagonRing(Tunables t)
    {
        var ppu = SharpPixelsPerUnit;
        var wall = t.Ring.Radius * ppu;
        var band = t.Ring.BandWidth * ppu;
        var margin = 28;
        // The band's outer corners stand out by band / cos(30°) beyond the wall's corners.
        var size = (int)MathF.Ceiling(2f * (wall + (band / MathF.Cos(MathF.PI / 6f)))) + (2 * margin);
        var canvas = new ArtCanvas(size, size);
        var inside = Sdf.RegularPolygon(canvas.Centre, wall, 6, 0f);
        return PaintBand(canvas, inside, band).ToSprite("ring-hexagon", ppu);
    }

    private static ArtCanvas PaintBand(ArtCanvas canvas, Sdf wallShape, float band)
    {
        var bandShape = Sdf.OutsideBand(wallShape, band);
        canvas.Glow(Sdf.Inverted(wallShape), Palette.RingGlow.WithAlpha(0.22f), 16f);
        canvas.Glow(bandShape, Palette.RingGlow.WithAlpha(0.45f), 10f);
        canvas.Fill(bandShape, BandColours(wallShape, band));
        // A fine bright line on the wall itself, where the ball bounces.
        canvas.Fill(Sdf.Contour(wallShape, 1.2f, 1.4f), Color.White.WithAlpha(0.95f));
        // A darker seam inside the band gives it a machined look.
        canvas.Fill(Sdf.Contour(wallShape, band * 0.72f, 0.8f), Palette.RingOuter.WithAlpha(0.55f));
        return canvas;
    }

    /// <summary>The ring band's colours by depth into the band from the wall, bright at the wall.</summary>
    internal static Paint BandColours(Sdf wallShape, float band) => Paint.Rows((y, xs, colours) =>
    {
        Span<float> walls = xs.Length <= 1024 ? stackalloc float[xs.Length] : new float[xs.Length];
        wallShape.Row(y, xs, walls);
        for (var i = 0; i < xs.Length; i++)
        {
            var depth = Math.Clamp(walls[i] / band, 0f, 1f);
            colours[i] = depth < 0.35f
                ? Palette.Lerp(Palette.RingInner, Palette.RingMid, depth / 0.35f)
                : Palette.Lerp(Palette.RingMid, Palette.RingOuter, (depth - 0.35f) / 0.65f);
        }
    });

    /// <summary>
    /// A spike: base on the wall (the pivot), tip pointing up (inward once placed). A deadly spike is
    /// hot coral with a glow and a white-hot tip; a harmless one (sinking) is a cool, dim slate with no
    /// glow, so the two read apart at a glance even while they move.
    /// </summary>
    public static Sprite Spike(Tunables t, bool isDeadly = true)
    {
        var ppu = SharpPixelsPerUnit * 1.5f;
        var w = t.Thorns.SpikeWidth * ppu;
        var h = t.Thorns.SpikeHeight * ppu;
        var margin = 8;
        var width = (int)MathF.Ceiling(w) + (2 * margin);
        var height = (int)MathF.Ceiling(h) + (2 * margin);
        var canvas = new ArtCanvas(width, height);
        var baseY = (float)margin;
        var cx = width * 0.5f;
        var shape = Sdf.ConvexPolygon(new Vector2(cx - (w * 0.5f), baseY), new Vector2(cx + (w * 0.5f), baseY), new Vector2(cx, baseY + h));
        var facet = Sdf.ConvexPolygon(new Vector2(cx, baseY), new Vector2(cx + (w * 0.5f), baseY), new Vector2(cx, baseY + h));
        if (isDeadly)
        {
            canvas.Glow(shape, Palette.ThornBase.WithAlpha(0.75f), 5f);
            canvas.Fill(shape, Paint.ByHeight(y => Palette.Lerp(Palette.ThornBase, Palette.ThornTip, MathF.Pow((y - baseY) / h, 1.4f))));
            // A light facet down the right half catches the eye without breaking the outline.
            canvas.Fill(Sdf.Grow(facet, -1f), Color.White.WithAlpha(0.2f));
            canvas.Fill(Sdf.Circle(new Vector2(cx, baseY + (h * 0.86f)), w * 0.07f), Color.White.WithAlpha(0.9f));
        }
        else
        {
            canvas.Fill(shape, Paint.ByHeight(y => Palette.Lerp(Palette.ThornSunkBase, Palette.ThornSunkTip, (y - baseY) / h)));
            canvas.Fill(Sdf.Grow(facet, -1f), Color.White.WithAlpha(0.07f));
        }
        return canvas.ToSprite(isDeadly ? "spike" : "spike-sunk", ppu, new Vector2(0.5f, baseY / height));
    }

    /// <summary>A thin bright ring with soft edges, white for tinting: the ripple where the ball strikes the wall.</summary>
    public static Sprite Ripple(int size = 96)
    {
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        var r = (size * 0.5f) - 8f;
        canvas.Glow(Sdf.Annulus(c, r - 6f, r), Color.White.WithAlpha(0.7f), 7f);
        canvas.Fill(Sdf.Annulus(c, r - 6f, r), Color.White);
        return canvas.ToSprite("ripple", size);
    }
}
