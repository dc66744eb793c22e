using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>Colours of one row of pixels at (<paramref name="xs"/>[i], <paramref name="y"/>), written into <paramref name="colours"/>.</summary>
public delegate void RowPaint(float y, ReadOnlySpan<float> xs, Span<Color> colours);

/// <summary>
/// How a fill of an <see cref="ArtCanvas"/> is coloured: one colour, one colour a row, or a
/// recipe's own loop over a row. Like <see cref="Sdf"/> it is asked a row at a time, never a pixel.
/// </summary>
public abstract class Paint
{
    /// <summary>The colours of one row.</summary>
    public abstract void Row(float y, ReadOnlySpan<float> xs, Span<Color> colours);

    /// <summary>The colour at one point.</summary>
    public Color At(Vector2 p)
    {
        Span<Color> colour = stackalloc Color[1];
        Row(p.Y, [p.X], colour);
        return colour[0];
    }

    /// <summary>The one colour of a plain paint; null where the colour varies.</summary>
    public virtual Color? Plain => null;

    public static implicit operator Paint(Color color) => new PlainPaint(color);

    /// <summary>A colour that depends on the height alone (gradients from bottom to top): one call a row.</summary>
    public static Paint ByHeight(Func<float, Color> colourAt) => new HeightPaint(colourAt);

    /// <summary>A recipe's own loop over each row.</summary>
    public static Paint Rows(RowPaint row) => new RowsPaint(row);

    private sealed class PlainPaint(Color color) : Paint
    {
        public override Color? Plain => color;

        public override void Row(float y, ReadOnlySpan<float> xs, Span<Color> colours) => colours.Fill(color);
    }

    private sealed class HeightPaint(Func<float, Color> colourAt) : Paint
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<Color> colours) => colours.Fill(colourAt(y));
    }

    private sealed class RowsPaint(RowPaint row) : Paint
    {
        public override void Row(float y, ReadOnlySpan<float> xs, Span<Color> colours) => row(y, xs, colours);
    }
}
