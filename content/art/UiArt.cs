/*
 * Paints the interface's panels, outlines, discs, halos and icons as white sprites at 100 pixels
 * per unit, leaving colour to whoever draws them. The panel and the outline share one size rule so
 * that they can be sliced alike. Icon tries its own names first and passes the rest to ShellIcons,
 * which paints on the same canvas; a name neither knows throws. No sprite is kept here, so each
 * call paints again.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// Pictures of the screens: white shapes and icons that the UI tints. Icons are drawn on a
/// 128-pixel square with their strokes about 12 pixels wide, so they stay crisp at button size.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The icon shapes, here and in ShellIcons, are fixed pixel offsets from the centre, which lies
    /// 64 pixels from each edge. Changing this alone would alter the margin, not the size of the
    /// drawings.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>A rounded rectangle for nine-slicing; the corners are <paramref name="corner"/> pixels.</summary>
    public static Sprite RoundedPanel(string name, int corner, float edgeAlpha = 0f)
    {
        // Two corners and 16 pixels between them, the part that stretches when sliced: a corner of
        // 24 gives a 64-pixel square.
        var size = (corner * 2) + 16;
        var canvas = new ArtCanvas(size, size);
        // Inset by 1 pixel on each side, so the shape's edge stays off the canvas border.
        var shape = Sdf.RoundedBox(canvas.Centre, new Vector2(size * 0.5f) - new Vector2(1f), corner);
        canvas.Fill(shape, Color.White);
        if (edgeAlpha > 0f)
        {
            canvas.Fill(Sdf.Contour(shape, -1.5f, 1.5f), new Color(1f, 1f, 1f, edgeAlpha));
        }
        return canvas.ToSprite(name, 100f);
    }

    /// <summary>The edge alone of a rounded rectangle, <paramref name="stroke"/> pixels wide, for nine-slicing.</summary>
    public static Sprite RoundedOutline(string name, int corner, float stroke)
    {
        // Must stay equal to the size in RoundedPanel, so that an outline and a panel with the
        // same corner line up under the same slice borders.
        var size = (corner * 2) + 16;
        var canvas = new ArtCanvas(size, size);
        var shape = Sdf.RoundedBox(canvas.Centre, new Vector2(size * 0.5f) - new Vector2(1f), corner);
        // The line is centred half a stroke inside the edge and reaches half a stroke either way,
        // so it lies wholly within the shape: a stroke of 4 covers the outermost 4 pixels.
        canvas.Fill(Sdf.Contour(shape, -(stroke * 0.5f), stroke * 0.5f), Color.White);
        return canvas.ToSprite(name, 100f);
    }

    /// <summary>
    /// The radius stops 1 pixel short of the border: a size of 64 gives a radius of 31.
    /// </summary>
    public static Sprite Disc(string name, int size)
    {
        var canvas = new ArtCanvas(size, size);
        canvas.Fill(Sdf.Circle(canvas.Centre, (size * 0.5f) - 1f), Color.White);
        return canvas.ToSprite(name, 100f);
    }

    /// <summary>A wide soft light for halos behind titles and the new-best badge.</summary>
    public static Sprite Halo(string name) => FieldArt.SoftLight(name, 128, 100f);

    /// <summary>
    /// Paints one icon by its exact, case-sensitive name and calls the sprite "icon-" plus that
    /// name. Throws ArgumentException for an unknown name.
    /// </summary>
    public static Sprite Icon(string name)
    {
        var canvas = new ArtCanvas(IconSize, IconSize);
        var c = canvas.Centre;
        const float stroke = 12f;
        var white = Color.White;
        switch (name)
        {
            case "pause":
                canvas.Fill(Sdf.RoundedBox(c + new Vector2(-18f, 0f), new Vector2(9f, 34f), 5f), white);
                canvas.Fill(Sdf.RoundedBox(c + new Vector2(18f, 0f), new Vector2(9f, 34f), 5f), white);
                break;
            case "play":
                // The triangle reaches 22 left but 34 right, because its weight sits near the flat
                // side: its centroid is then only about 3 pixels off centre. Grow adds 3 pixels
                // all round.
                canvas.Fill(Sdf.Grow(Sdf.ConvexPolygon(c + new Vector2(-22f, -34f), c + new Vector2(34f, 0f), c + new Vector2(-22f, 34f)), 3f), white);
                break;
            case "replay":
                // Leaves a gap from 0 to 60 degrees. The arrowhead is built round the point at 60
                // degrees on the same 34-pixel radius, so the two must change together.
                canvas.Fill(Sdf.Arc(c, 34f, stroke, 60f, 360f), white);
                var tip = c + new Vector2(MathF.Cos(MathF.PI / 3f), MathF.Sin(MathF.PI / 3f)) * 34f;
                canvas.Fill(Sdf.ConvexPolygon(tip + new Vector2(-22f, 10f), tip + new Vector2(10f, 16f), tip + new Vector2(2f, -18f)), white);
                break;
            case "home":
                canvas.Fill(Sdf.ConvexPolygon(c + new Vector2(-44f, 4f), c + new Vector2(0f, 42f), c + new Vector2(44f, 4f)), white);
                // The walls reach up to y = 8, under the roof's base at 4, so no gap shows. The
                // doorway and the walls both end at y = -40, which leaves the door open at the
                // bottom.
                canvas.Fill(Sdf.Subtract(Sdf.RoundedBox(c + new Vector2(0f, -16f), new Vector2(30f, 24f), 4f), Sdf.RoundedBox(c + new Vector2(0f, -26f), new Vector2(9f, 14f), 3f)), white);
                break;
            case "exit":
                // 420 is 60 degrees after a full turn: the arc goes the long way round and leaves
                // its gap from 60 to 120, at the top, where the upright stroke passes through.
                canvas.Fill(Sdf.Arc(c, 34f, stroke, 120f, 420f), white);
                canvas.Fill(Sdf.Segment(c + new Vector2(0f, 4f), c + new Vector2(0f, 44f), stroke), white);
                break;
            case "circle":
                canvas.Fill(Sdf.Annulus(c, 34f, 46f), white);
                canvas.Fill(Sdf.Circle(c + new Vector2(10f, -8f), 12f), white);
                break;
            case "hexagon":
                var hex = Sdf.RegularPolygon(c, 48f, 6, 0f);
                // The hexagon minus itself shrunk by 12 leaves a rim as thick as the one in
                // "circle".
                canvas.Fill(Sdf.Subtract(hex, Sdf.Grow(hex, -12f)), white);
                canvas.Fill(Sdf.Circle(c + new Vector2(-10f, 8f), 12f), white);
                break;
            case "help":
                canvas.Fill(Sdf.Arc(c + new Vector2(0f, 14f), 20f, stroke, -60f, 180f), white);
                // Starts where the arc ends: at -60 degrees on a radius of 20 about y = 14, which
                // is (10, -3.3). Moving the arc means moving this too.
                canvas.Fill(Sdf.Segment(c + new Vector2(10f, -3f), c + new Vector2(0f, -14f), stroke), white);
                canvas.Fill(Sdf.Circle(c + new Vector2(0f, -38f), 8f), white);
                break;
            case "close":
                canvas.Fill(Sdf.Union(Sdf.Segment(c + new Vector2(-28f, -28f), c + new Vector2(28f, 28f), stroke), Sdf.Segment(c + new Vector2(-28f, 28f), c + new Vector2(28f, -28f), stroke)), white);
                break;
            case "crown":
                // The three peaks start at y = 0, inside the body, whose top is at 26, so only
                // their upper parts stand out.
                canvas.Fill(Sdf.Union(
                    Sdf.ConvexPolygon(c + new Vector2(-44f, -22f), c + new Vector2(44f, -22f), c + new Vector2(48f, 26f), c + new Vector2(-48f, 26f)),
                    Sdf.ConvexPolygon(c + new Vector2(-48f, 0f), c + new Vector2(-16f, 0f), c + new Vector2(-48f, 40f)),
                    Sdf.ConvexPolygon(c + new Vector2(-20f, 0f), c + new Vector2(20f, 0f), c + new Vector2(0f, 46f)),
                    Sdf.ConvexPolygon(c + new Vector2(16f, 0f), c + new Vector2(48f, 0f), c + new Vector2(48f, 40f))), white);
                // Spans y = -40 to -28, leaving a clear 6-pixel line below the body, which ends at
                // -22.
                canvas.Fill(Sdf.RoundedBox(c + new Vector2(0f, -34f), new Vector2(44f, 6f), 3f), white);
                break;
            case "ranking":
                // A podium: the winner's block in the middle, the runners-up either side.
                canvas.Fill(Sdf.Union(
                    Sdf.RoundedBox(c + new Vector2(0f, -6f), new Vector2(17f, 40f), 4f),
                    Sdf.RoundedBox(c + new Vector2(-38f, -22f), new Vector2(17f, 24f), 4f),
                    Sdf.RoundedBox(c + new Vector2(38f, -30f), new Vector2(17f, 16f), 4f)), white);
                // The ball's foot at y = 39 clears the middle block's top at 34. The three blocks
                // have different centres and heights but all stand on y = -46.
                canvas.Fill(Sdf.Circle(c + new Vector2(0f, 48f), 9f), white);
                break;
            // The palm ends at y = -48 and the cuff begins at -50, so 2 clear pixels part them.
            case "hand":
                // A pointing hand: index finger up, the other three curled as knuckles over the palm,
                // the thumb tucked against its side.
                canvas.Fill(Sdf.Union(
                    Sdf.RoundedBox(c + new Vector2(6f, -22f), new Vector2(27f, 26f), 13f),
                    Sdf.Segment(c + new Vector2(-12f, -6f), c + new Vector2(-12f, 46f), 19f),
                    Sdf.Circle(c + new Vector2(6f, 6f), 10f),
                    Sdf.Circle(c + new Vector2(21f, 3f), 10f),
                    Sdf.Circle(c + new Vector2(33f, -3f), 9f),
                    Sdf.Segment(c + new Vector2(-20f, -30f), c + new Vector2(-36f, -8f), 15f)), white);
                // The cuff line under the palm.
                canvas.Fill(Sdf.RoundedBox(c + new Vector2(6f, -55f), new Vector2(22f, 5f), 3f), white);
                break;
            default:
                // The call does the painting as well as the test. When it returns false nothing
                // has been drawn, and the throw keeps a blank icon from being handed out.
                if (!ShellIcons.TryPaint(name, canvas))
                {
                    throw new ArgumentException($"There is no icon named '{name}'.", nameof(name));
                }
                break;
        }
        return canvas.ToSprite("icon-" + name, 100f);
    }
}
