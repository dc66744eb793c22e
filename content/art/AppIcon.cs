using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// The game's icon, painted at any size from the field's own shapes and colours: the bright ring
/// on a tile of night sky, three thorns raised on its inner wall and the ball about to strike a
/// safe stretch. Painted in the tile's own units, so every size shows the same picture.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the release packages ship (the Windows icon holds all of them).</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    public static PixelImage Paint(int size)
    {
        var canvas = new ArtCanvas(size, size);
        var s = size / 256f;
        var c = canvas.Centre;
        var tile = Sdf.RoundedBox(c, new Vector2(118f * s), 52f * s);
        canvas.Fill(tile, Platform.Render.Paint.ByHeight(y => Palette.Lerp(Palette.SkyBottom, Palette.SkyTop, MathF.Pow(y / size, 1.2f))));
        canvas.Glow(Sdf.Circle(c, 60f * s), Palette.FieldGlow.WithAlpha(0.6f), 40f * s);

        var wall = 74f * s;
        var band = 16f * s;
        var inside = Sdf.Circle(c, wall);
        var ring = Sdf.OutsideBand(inside, band);
        canvas.Glow(ring, Palette.RingGlow.WithAlpha(0.55f), 12f * s);
        canvas.Fill(ring, FieldArt.BandColours(inside, band));

        foreach (var degrees in new[] { 35f, 155f, 275f })
        {
            var angle = degrees * MathF.PI / 180f;
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-outward.Y, outward.X);
            var baseCentre = c + (outward * (wall + (1f * s)));
            var tip = c + (outward * (wall - (30f * s)));
            var thorn = Sdf.ConvexPolygon(baseCentre - (across * 14f * s), baseCentre + (across * 14f * s), tip);
            canvas.Glow(thorn, Palette.ThornBase.WithAlpha(0.7f), 5f * s);
            canvas.Fill(thorn, Platform.Render.Paint.Rows((y, xs, colours) =>
            {
                for (var i = 0; i < xs.Length; i++)
                {
                    colours[i] = Palette.Lerp(Palette.ThornBase, Palette.ThornTip, Math.Clamp(1f - (Vector2.Distance(new Vector2(xs[i], y), tip) / (31f * s)), 0f, 1f));
                }
            }));
        }

        var ball = c + new Vector2(-18f * s, -26f * s);
        canvas.Glow(Sdf.Circle(ball, 12f * s), Color.White.WithAlpha(0.5f), 8f * s);
        canvas.Fill(Sdf.Circle(ball, 12f * s), Platform.Render.Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                colours[i] = Palette.Lerp(Color.White, Palette.RingInner, Math.Clamp(Vector2.Distance(new Vector2(xs[i], y), ball + new Vector2(-4f * s, 4f * s)) / (16f * s), 0f, 1f));
            }
        }));
        return canvas.ToImage($"icon-{size}");
    }
}
