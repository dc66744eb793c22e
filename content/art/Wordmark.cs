/*
 * Builds the mark as signed distance shapes and rasterises it once into a sprite. Paint lays the
 * letter cells out from left to right, asks each letter method for its shape at a given left edge
 * and baseline, joins them upright, then shears the whole so all letters share one slant. Colour
 * goes on in layers from back to front. The letter methods only return geometry and share the
 * constants below, with y growing upwards from the baseline.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// The game's name drawn as a mark rather than set in a system font: five geometric letters of
/// one round-ended stroke, leaning forward as if the ring were turning, lit from above like the
/// ring's band. The same mark stands in every language.
/// </summary>
public static class Wordmark
{
    /// <summary>
    /// Height from the baseline to the outer edge of the strokes, so centre lines stop half a
    /// stroke short of it.
    /// </summary>
    private const float CapHeight = 170f;
    private const float Stroke = 34f;
    private const float Lean = 0.16f;
    private const float Gap = 30f;

    public static Sprite Paint()
    {
        const int width = 900;
        const int height = 250;
        var canvas = new ArtCanvas(width, height);
        const float baseline = 40f;
        var letters = new (float Width, Func<float, Sdf> Shape)[]
        {
            (150f, x => G(x, baseline)),
            (140f, x => Y(x, baseline)),
            (128f, x => R(x, baseline)),
            (108f, x => E(x, baseline)),
            (140f, x => X(x, baseline)),
        };
        // The shear pushes the tops right by 0.16 × 170 = 27.2, so that counts as width: 666 of
        // letters + 120 of gaps + 27.2 = 813.2, which starts the first cell at 43.4.
        var total = letters.Sum(l => l.Width) + (Gap * (letters.Length - 1)) + (Lean * CapHeight);
        var x = (width - total) * 0.5f;
        var shapes = new List<Sdf>();
        foreach (var (w, shape) in letters)
        {
            shapes.Add(shape(x));
            x += w + Gap;
        }
        var upright = Sdf.Union([.. shapes]);
        // Evaluating the upright letters at a point shifted back by its height leans them forward.
        var mark = Sdf.Sheared(upright, Lean, baseline);
        canvas.Glow(mark, Palette.RingGlow.WithAlpha(0.6f), 18f);
        // Must come before the body, which covers all but a 3-unit rim of it.
        canvas.Fill(Sdf.Grow(mark, 3f), Palette.RingOuter);
        // RingOuter at the baseline, RingMid at half height, white at the top: 127.5 above the
        // baseline gives t = 0.75, halfway from RingMid to white. The qualified name is needed
        // because plain Paint means this class's method.
        canvas.Fill(mark, Platform.Render.Paint.ByHeight(y =>
        {
            var t = Math.Clamp((y - baseline) / CapHeight, 0f, 1f);
            return t > 0.5f ? Palette.Lerp(Palette.RingMid, Color.White, (t - 0.5f) * 2f) : Palette.Lerp(Palette.RingOuter, Palette.RingMid, t * 2f);
        }));
        // A fine lit edge along the top of every stroke.
        canvas.Fill(Sdf.Subtract(mark, Sdf.Moved(mark, new Vector2(0f, -5f))), Color.White.WithAlpha(0.55f));
        return canvas.ToSprite("wordmark", 100f);
    }

    private static Sdf G(float x, float b)
    {
        var r = (CapHeight - Stroke) * 0.5f;
        var c = new Vector2(x + 75f, b + (CapHeight * 0.5f));
        // -0.61 radians is about 325 degrees, the arc's lower end, so the spur comes down level
        // with it.
        var end = c + (new Vector2(MathF.Cos(-0.61f), MathF.Sin(-0.61f)) * r);
        return Sdf.Union(
            Sdf.Arc(c, r, Stroke, 35f, 325f),
            Sdf.Segment(c + new Vector2(10f, -4f), new Vector2(end.X + 10f, c.Y - 4f), Stroke),
            Sdf.Segment(new Vector2(end.X + 10f, c.Y - 4f), new Vector2(end.X + 10f, end.Y), Stroke));
    }

    private static Sdf Y(float x, float b)
    {
        var s = Stroke * 0.5f;
        // The widths in these methods repeat the cell widths listed in Paint; change both
        // together.
        var fork = new Vector2(x + 70f, b + 78f);
        return Sdf.Union(
            Sdf.Segment(new Vector2(x + s, b + CapHeight - s), fork, Stroke),
            Sdf.Segment(new Vector2(x + 140f - s, b + CapHeight - s), fork, Stroke),
            Sdf.Segment(fork, new Vector2(fork.X, b + s), Stroke));
    }

    private static Sdf R(float x, float b)
    {
        var s = Stroke * 0.5f;
        var top = b + CapHeight - s;
        const float bowl = 42f;
        // One bowl diameter below the top, so the half circle meets both horizontal strokes: 153 -
        // 84 = 69 above the baseline.
        var waist = top - (2f * bowl);
        return Sdf.Union(
            Sdf.Segment(new Vector2(x + s, b + s), new Vector2(x + s, top), Stroke),
            Sdf.Segment(new Vector2(x + s, top), new Vector2(x + 66f, top), Stroke),
            Sdf.Arc(new Vector2(x + 66f, top - bowl), bowl, Stroke, -90f, 90f),
            Sdf.Segment(new Vector2(x + 66f, waist), new Vector2(x + s, waist), Stroke),
            Sdf.Segment(new Vector2(x + 60f, waist), new Vector2(x + 128f - s, b + s), Stroke));
    }

    private static Sdf E(float x, float b)
    {
        var s = Stroke * 0.5f;
        var top = b + CapHeight - s;
        return Sdf.Union(
            Sdf.Segment(new Vector2(x + s, b + s), new Vector2(x + s, top), Stroke),
            Sdf.Segment(new Vector2(x + s, top), new Vector2(x + 108f - s, top), Stroke),
            Sdf.Segment(new Vector2(x + s, b + (CapHeight * 0.5f)), new Vector2(x + 90f - s, b + (CapHeight * 0.5f)), Stroke),
            Sdf.Segment(new Vector2(x + s, b + s), new Vector2(x + 108f - s, b + s), Stroke));
    }

    private static Sdf X(float x, float b)
    {
        var s = Stroke * 0.5f;
        return Sdf.Union(
            Sdf.Segment(new Vector2(x + s, b + CapHeight - s), new Vector2(x + 140f - s, b + s), Stroke),
            Sdf.Segment(new Vector2(x + 140f - s, b + CapHeight - s), new Vector2(x + s, b + s), Stroke));
    }
}
