/*
 * Paints the pickup, ball and particle sprites in code, with no image files read here. Each
 * painter that takes a radius turns it into pixels, makes an ArtCanvas a little larger than the
 * shape, lays distance-field shapes on it from back to front, and hands the same pixels-per-unit
 * figure to ToSprite so that the picture comes out at the asked radius. Ball and Particle choose
 * their pattern by a style string and fall back to a plain picture for a name they don't know,
 * rather than throwing. Nothing is kept here between calls, so a caller that wants to reuse a
 * sprite has to hold on to it.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>Pictures of things inside the ring: ball skins, the shield bubble, gems, shields, particles.</summary>
public static class PickupArt
{
    /// <summary>
    /// Used twice by each painter that relies on it, to size the shape and to scale the sprite, so
    /// the two uses cancel: a radius of 0.25 is painted 80 pixels wide from centre to edge and is
    /// still 0.25 units in the world. Changing it alters sharpness, not size.
    /// </summary>
    private const float BallPixelsPerUnit = 320f;

    /// <summary>
    /// These strings must match the cases in Ball. "classic" has no case there on purpose of the
    /// fallback: it is the shaded disc and gloss with no pattern, which is also what a misspelt
    /// name gets.
    /// </summary>
    public static readonly string[] BallStyles = ["classic", "ringed", "star", "split", "striped", "dotted", "target", "plus"];

    /// <summary>
    /// "soft" is reached through the default branch of Particle; the others each need a case of
    /// their own.
    /// </summary>
    public static readonly string[] ParticleStyles = ["soft", "spark", "bubble", "diamond", "cross", "square"];

    /// <summary>A ball painted in light greys so that the skin's colour tints it.</summary>
    public static Sprite Ball(string style, float radius)
    {
        var r = radius * BallPixelsPerUnit;
        // Adds 4 clear pixels on either side of the disc: a radius of 0.25 gives r = 80 and a
        // canvas of 168.
        var size = (int)MathF.Ceiling(2f * r) + 8;
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        // Up and to the left of the centre, about 0.53r away. The gradient and the gloss spot both
        // use this point, so the shading and the highlight agree.
        var light = c + new Vector2(-r * 0.35f, r * 0.4f);
        var disc = Sdf.Circle(c, r);
        canvas.Fill(disc, Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                // Runs from 0 at the light to about 0.9 at the far edge of the disc (1.53r /
                // 1.7r), so the darkest grey is approached but not reached inside the ball.
                var t = Vector2.Distance(new Vector2(xs[i], y), light) / (r * 1.7f);
                colours[i] = Palette.Lerp(Color.White, new Color(0.62f, 0.64f, 0.72f), t);
            }
        }));
        switch (style)
        {
            case "ringed":
                canvas.Fill(Sdf.Annulus(c, r * 0.48f, r * 0.64f), new Color(0.55f, 0.57f, 0.66f, 0.9f));
                break;
            case "star":
                canvas.Fill(Star(c, r * 0.62f, r * 0.27f, 5, 90f), Color.White.WithAlpha(0.95f));
                // The disc minus itself shrunk by 2.5 leaves a thin grey rim. It is in pixels and
                // doesn't scale with the radius.
                canvas.Fill(Sdf.Subtract(disc, Sdf.Grow(disc, -2.5f)), new Color(0.6f, 0.62f, 0.7f));
                break;
            case "split":
                // The triangle covers everything up and left of the rising diagonal, so taking it
                // away leaves the lower right half to darken. Its corners lie 2r out, well past
                // the disc, so that only the diagonal edge cuts the ball.
                canvas.Fill(Sdf.Subtract(disc, Sdf.ConvexPolygon(c + new Vector2(-r * 2f, -r * 2f), c + new Vector2(r * 2f, r * 2f), c + new Vector2(-r * 2f, r * 2f))), new Color(0.5f, 0.52f, 0.6f, 0.85f));
                break;
            case "striped":
                foreach (var y in (ReadOnlySpan<float>)[-0.45f, 0f, 0.45f])
                {
                    // The band where it lies on the ball: the larger of the two distances is the overlap.
                    var band = Sdf.Segment(c + new Vector2(-r * 2f, r * y), c + new Vector2(r * 2f, r * y), r * 0.2f);
                    canvas.Fill(Sdf.Intersect(disc, band), new Color(0.5f, 0.52f, 0.62f, 0.85f));
                }
                break;
            case "dotted":
                for (var i = 0; i < 5; i++)
                {
                    // One dot straight up, then one every 72 degrees: 90, 162, 234, 306 and 378,
                    // which is 18.
                    var a = (90f + (72f * i)) * MathF.PI / 180f;
                    canvas.Fill(Sdf.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f), r * 0.15f), new Color(0.52f, 0.54f, 0.64f, 0.9f));
                }
                break;
            case "target":
                canvas.Fill(Sdf.Annulus(c, r * 0.62f, r * 0.78f), new Color(0.5f, 0.52f, 0.62f, 0.9f));
                canvas.Fill(Sdf.Circle(c, r * 0.3f), new Color(0.5f, 0.52f, 0.62f, 0.9f));
                break;
            case "plus":
                canvas.Fill(Sdf.Union(Sdf.Segment(c + new Vector2(0f, r * 0.55f), c - new Vector2(0f, r * 0.55f), r * 0.2f), Sdf.Segment(c + new Vector2(-r * 0.55f, 0f), c + new Vector2(r * 0.55f, 0f), r * 0.2f)), Color.White.WithAlpha(0.95f));
                canvas.Fill(Sdf.Subtract(disc, Sdf.Grow(disc, -2.5f)), new Color(0.6f, 0.62f, 0.7f));
                break;
        }
        // The gloss spot last, above any pattern.
        canvas.Fill(Sdf.Circle(light, r * 0.22f), Color.White.WithAlpha(0.85f));
        return canvas.ToSprite("ball-" + style, BallPixelsPerUnit);
    }

    /// <summary>The bubble drawn round a shielded ball.</summary>
    public static Sprite ShieldBubble(float radius)
    {
        var r = radius * BallPixelsPerUnit;
        // 12 pixels of margin on either side, more than the ball has, because the glow spreads
        // beyond the circle.
        var size = (int)MathF.Ceiling(2f * r) + 24;
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        canvas.Glow(Sdf.Circle(c, r), Palette.Shield.WithAlpha(0.55f), 6f);
        canvas.Fill(Sdf.Circle(c, r), Paint.Rows((y, xs, colours) =>
        {
            for (var i = 0; i < xs.Length; i++)
            {
                // The cube keeps the middle clear so the ball shows through: alpha is 0.12 at the
                // centre, about 0.15 halfway out and 0.34 at the edge.
                colours[i] = Palette.Shield.WithAlpha(0.12f + (0.22f * MathF.Pow(Vector2.Distance(new Vector2(xs[i], y), c) / r, 3f)));
            }
        }));
        canvas.Fill(Sdf.Annulus(c, r - 3f, r), Palette.Shield.WithAlpha(0.9f));
        canvas.Fill(Sdf.Arc(c, r * 0.72f, 3f, 110f, 160f), Color.White.WithAlpha(0.7f));
        return canvas.ToSprite("shield-bubble", BallPixelsPerUnit);
    }

    /// <summary>A cut gem: the coin of the ring and the wallet's icon.</summary>
    public static Sprite Gem(float radius, int pixels = 0)
    {
        // With a pixel count the radius cancels out of the painted size and only sets the scale:
        // radius 0.25 at 64 pixels gives 128 pixels per unit, r = 32 and a canvas of 76. The count
        // is the gem's width without the margin, and the radius must be above zero because it is
        // divided by.
        var ppu = pixels > 0 ? pixels / (2f * radius) : BallPixelsPerUnit;
        var r = radius * ppu;
        var size = (int)MathF.Ceiling(2f * r) + 12;
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        var top = c.Y + (r * 0.55f);
        var girdle = c.Y + (r * 0.15f);
        var bottom = c.Y - (r * 0.95f);
        var crown = Sdf.ConvexPolygon(new Vector2(c.X - r, girdle), new Vector2(c.X - (r * 0.55f), top), new Vector2(c.X + (r * 0.55f), top), new Vector2(c.X + r, girdle));
        var pavilion = Sdf.ConvexPolygon(new Vector2(c.X - r, girdle), new Vector2(c.X + r, girdle), new Vector2(c.X, bottom));
        // The glow follows the joined outline, so no light gathers along the girdle where the two
        // halves meet.
        var whole = Sdf.Union(crown, pavilion);
        canvas.Glow(whole, Palette.Gem.WithAlpha(0.45f), r * 0.18f);
        canvas.Fill(pavilion, Palette.GemDark);
        // The facets go on from dark to light, each over the last: this brighter wedge must follow
        // the dark pavilion that it lies within.
        canvas.Fill(Sdf.ConvexPolygon(new Vector2(c.X - (r * 0.35f), girdle), new Vector2(c.X + (r * 0.35f), girdle), new Vector2(c.X, bottom)), Palette.Gem);
        canvas.Fill(crown, Palette.Lerp(Palette.Gem, Color.White, 0.35f));
        canvas.Fill(Sdf.ConvexPolygon(new Vector2(c.X - (r * 0.3f), girdle), new Vector2(c.X - (r * 0.2f), top), new Vector2(c.X + (r * 0.2f), top), new Vector2(c.X + (r * 0.3f), girdle)), Color.White.WithAlpha(0.65f));
        return canvas.ToSprite("gem", ppu);
    }

    /// <summary>
    /// The shield pickup: a crest with a bright cross and a white rim, unlike the gem at a glance and
    /// as easy to find: painted larger than its trigger, since it is the rarer, more precious pickup.
    /// </summary>
    public static Sprite ShieldBadge(float radius)
    {
        var r = radius * BallPixelsPerUnit;
        var size = (int)MathF.Ceiling(2f * r) + 24;
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        // The box reaches from 0.35r below the centre to 0.85r above it and the triangle from the
        // centre down to r below, so they overlap and leave no seam.
        var badge = Sdf.Union(
            Sdf.RoundedBox(c + new Vector2(0f, r * 0.25f), new Vector2(r * 0.8f, r * 0.6f), r * 0.25f),
            Sdf.ConvexPolygon(new Vector2(c.X - (r * 0.8f), c.Y), new Vector2(c.X, c.Y - r), new Vector2(c.X + (r * 0.8f), c.Y)));
        canvas.Glow(badge, Palette.Shield.WithAlpha(0.8f), r * 0.3f);
        canvas.Fill(badge, Color.White);
        // Shrinking the crest over the white fill below it is what makes the rim, 0.12r wide: 12
        // pixels when r is 100.
        var inner = Sdf.Grow(badge, -r * 0.12f);
        // The blend is 0 at r above the centre and 1 at r below, so the colour moves from Shield
        // at the top to RingOuter at the point.
        canvas.Fill(inner, Paint.ByHeight(y => Palette.Lerp(Palette.Shield, Palette.RingOuter, (c.Y + r - y) / (2f * r))));
        canvas.Fill(Sdf.Union(Sdf.Segment(c + new Vector2(0f, r * 0.5f), c - new Vector2(0f, r * 0.45f), r * 0.17f), Sdf.Segment(c + new Vector2(-r * 0.4f, r * 0.08f), c + new Vector2(r * 0.4f, r * 0.08f), r * 0.17f)), Color.White);
        return canvas.ToSprite("shield-badge", BallPixelsPerUnit);
    }

    /// <summary>Particle pictures, white so that each system's start colour tints them.</summary>
    public static Sprite Particle(string style)
    {
        // Particles have no radius: the shapes below are in pixels on this square, which at 200
        // pixels per unit is 0.24 units across.
        const int size = 48;
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        switch (style)
        {
            case "spark":
                canvas.Glow(Star(c, 16f, 3f, 4, 90f), Color.White.WithAlpha(0.6f), 4f);
                canvas.Fill(Star(c, 20f, 3.5f, 4, 90f), Color.White);
                break;
            case "bubble":
                canvas.Fill(Sdf.Annulus(c, 14f, 19f), Color.White);
                break;
            case "diamond":
                canvas.Fill(Sdf.RegularPolygon(c, 18f, 4, 90f), Color.White);
                break;
            case "cross":
                canvas.Fill(Sdf.Union(Sdf.Segment(c + new Vector2(-13f, -13f), c + new Vector2(13f, 13f), 4f), Sdf.Segment(c + new Vector2(-13f, 13f), c + new Vector2(13f, -13f), 4f)), Color.White);
                break;
            case "square":
                canvas.Fill(Sdf.RoundedBox(c, new Vector2(13f, 13f), 4f), Color.White);
                break;
            default:
                // Returns at once, leaving the canvas unused. An unknown style comes back under
                // the name "particle-soft", not its own.
                return FieldArt.SoftLight("particle-soft", size, 200f);
        }
        return canvas.ToSprite("particle-" + style, 200f);
    }

    /// <summary>A star with <paramref name="points"/> tips, as the union of its kite-shaped arms.</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int points, float firstTipDegrees)
    {
        var arms = new Sdf[points];
        for (var i = 0; i < points; i++)
        {
            var a = (firstTipDegrees + (360f * i / points)) * MathF.PI / 180f;
            // Half the angle between tips, 36 degrees for five points. Neighbouring arms therefore
            // share an inner corner and close up without a gap.
            var half = MathF.PI / points;
            var tip = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer);
            var left = c + (new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * inner);
            var right = c + (new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * inner);
            // The kite is convex, as ConvexPolygon needs, while there are at least three points
            // and inner * cos(half) is less than outer. The ball's star has 0.27r * 0.81 = 0.22r
            // against 0.62r.
            arms[i] = Sdf.ConvexPolygon(c, right, tip, left);
        }
        return Sdf.Union(arms);
    }
}
