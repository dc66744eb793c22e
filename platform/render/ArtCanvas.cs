using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>
/// A small painter for the game's procedural pictures: shapes are given as signed distances in
/// pixels (negative inside, <see cref="Sdf"/>), worked out a row at a time, and each fill is
/// anti-aliased over one pixel and blended over what lies beneath. Coordinates have their origin at the bottom-left, y up, as everywhere in
/// the game; rows are flipped only when the picture is handed to the engine.
/// </summary>
public sealed class ArtCanvas
{
    // Premultiplied RGBA, row 0 at the bottom.
    private readonly float[] _rgba;
    private readonly bool _isSizesOnly;
    private Color? _bleed;

    [ThreadStatic]
    private static bool t_isSizesOnly;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _isSizesOnly = t_isSizesOnly;
        _rgba = _isSizesOnly ? [] : new float[width * height * 4];
    }

    /// <summary>
    /// While the returned scope lasts, canvases created on this thread only take their sizes and
    /// paint nothing: a game without a window needs every picture's size (layout, colliders follow
    /// them) but never its pixels, and painting is most of its start-up.
    /// </summary>
    public static SizesOnlyScope SizesOnly() => new(t_isSizesOnly);

    public readonly struct SizesOnlyScope : IDisposable
    {
        private readonly bool _previous;

        internal SizesOnlyScope(bool previous)
        {
            _previous = previous;
            t_isSizesOnly = true;
        }

        public void Dispose() => t_isSizesOnly = _previous;
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>
    /// Paints the inside of <paramref name="shape"/>; only within <paramref name="box"/> when given
    /// (small shapes on a big picture).
    /// </summary>
    public ArtCanvas Fill(Sdf shape, Paint paint, PixelBox? box = null)
    {
        if (_isSizesOnly)
        {
            return this;
        }
        _bleed ??= paint.At(Centre);
        var plain = paint.Plain;
        // Rows are independent, and a build bakes every picture at once.
        EachRow(box, (y, xs, distances, colours, x0) =>
        {
            shape.Row(y + 0.5f, xs, distances);
            if (plain is null)
            {
                paint.Row(y + 0.5f, xs, colours);
            }
            for (var i = 0; i < xs.Length; i++)
            {
                var coverage = Math.Clamp(0.5f - distances[i], 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x0 + i, y, plain ?? colours[i], coverage);
                }
            }
        });
        return this;
    }

    /// <summary>A soft halo outside the shape, fading over <paramref name="radius"/> pixels.</summary>
    public ArtCanvas Glow(Sdf shape, Color color, float radius, PixelBox? box = null)
    {
        if (_isSizesOnly)
        {
            return this;
        }
        _bleed ??= color;
        EachRow(box, (y, xs, distances, _, x0) =>
        {
            shape.Row(y + 0.5f, xs, distances);
            for (var i = 0; i < xs.Length; i++)
            {
                var d = distances[i];
                if (d > 0f && d < radius * 3f)
                {
                    var k = d / radius;
                    Blend(x0 + i, y, color, MathF.Exp(-k * k));
                }
            }
        });
        return this;
    }

    private delegate void RowStep(int y, ReadOnlySpan<float> xs, Span<float> distances, Span<Color> colours, int x0);

    /// <summary>Runs <paramref name="step"/> once for each row inside <paramref name="box"/>, with the centres of its pixels and rows to fill.</summary>
    private void EachRow(PixelBox? box, RowStep step)
    {
        var (x0, y0, x1, y1) = Clip(box);
        var width = x1 - x0;
        if (width <= 0 || y1 <= y0)
        {
            return;
        }
        Parallel.For(y0, y1, () => new Rows(x0, width), (y, _, rows) =>
        {
            step(y, rows.Xs, rows.Distances, rows.Colours, x0);
            return rows;
        }, static _ => { });
    }

    private sealed class Rows
    {
        public Rows(int x0, int width)
        {
            Xs = new float[width];
            for (var i = 0; i < width; i++)
            {
                Xs[i] = x0 + i + 0.5f;
            }
            Distances = new float[width];
            Colours = new Color[width];
        }

        public float[] Xs { get; }

        public float[] Distances { get; }

        public Color[] Colours { get; }
    }

    public PixelImage ToImage(string name)
    {
        var bytes = new byte[Width * Height * 4];
        if (_isSizesOnly)
        {
            return new PixelImage(name, Width, Height, bytes);
        }
        var bleed = _bleed ?? Color.White;
        for (var y = 0; y < Height; y++)
        {
            var row = Height - 1 - y;
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var o = ((row * Width) + x) * 4;
                var a = _rgba[i + 3];
                // Fully clear pixels keep a colour of the picture, so filtering never pulls in black fringes.
                var (r, g, b) = a > 1e-5f ? (_rgba[i] / a, _rgba[i + 1] / a, _rgba[i + 2] / a) : (bleed.R, bleed.G, bleed.B);
                bytes[o] = ToByte(r);
                bytes[o + 1] = ToByte(g);
                bytes[o + 2] = ToByte(b);
                bytes[o + 3] = ToByte(a);
            }
        }
        return new PixelImage(name, Width, Height, bytes);
    }

    /// <summary>The picture as a sprite; <paramref name="pivot"/> in 0..1 from the bottom-left.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null) =>
        new(name, ToImage(name), pixelsPerUnit, pivot);

    private (int X0, int Y0, int X1, int Y1) Clip(PixelBox? box)
    {
        if (box is not { } b)
        {
            return (0, 0, Width, Height);
        }
        return (Math.Clamp((int)MathF.Floor(b.MinX), 0, Width), Math.Clamp((int)MathF.Floor(b.MinY), 0, Height),
            Math.Clamp((int)MathF.Ceiling(b.MaxX), 0, Width), Math.Clamp((int)MathF.Ceiling(b.MaxY), 0, Height));
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = ((y * Width) + x) * 4;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        var keep = 1f - a;
        _rgba[i] = (c.R * a) + (_rgba[i] * keep);
        _rgba[i + 1] = (c.G * a) + (_rgba[i + 1] * keep);
        _rgba[i + 2] = (c.B * a) + (_rgba[i + 2] * keep);
        _rgba[i + 3] = a + (_rgba[i + 3] * keep);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A pixel rectangle that bounds a fill; anything outside it is left untouched.</summary>
public readonly record struct PixelBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public static PixelBox Around(Vector2 centre, float reach) => new(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);
}
