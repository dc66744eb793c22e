using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// Icons of the app shell's controls (settings, sound switches, language, help links), on the
/// same 128-pixel square and stroke weight as the other icons, y up.
/// </summary>
internal static class ShellIcons
{
    public static readonly string[] Names = ["settings", "music", "sound", "music_off", "sound_off", "language", "star", "games", "info", "lock"];

    /// <summary>Paints icon <paramref name="name"/>; false when it is not one of these.</summary>
    public static bool TryPaint(string name, ArtCanvas canvas)
    {
        var c = canvas.Centre;
        const float stroke = 12f;
        var white = Color.White;
        switch (name)
        {
            case "settings":
                var teeth = new List<Sdf> { Sdf.Circle(c, 36f) };
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var across = new Vector2(-along.Y, along.X) * 9f;
                    var inner = c + (along * 30f);
                    var outer = c + (along * 52f);
                    teeth.Add(Sdf.Grow(Sdf.ConvexPolygon(inner - across, outer - (across * 0.8f), outer + (across * 0.8f), inner + across), 2f));
                }
                canvas.Fill(Sdf.Subtract(Sdf.Union([.. teeth]), Sdf.Circle(c, 15f)), white);
                return true;
            case "music" or "sound":
                canvas.Fill(SwitchShape(name, c), white);
                return true;
            case "music_off" or "sound_off":
                // The same picture struck through, with a gap cut on either side of the stroke so it reads at a glance.
                var from = c + new Vector2(-46f, 46f);
                var to = c + new Vector2(46f, -46f);
                canvas.Fill(Sdf.Subtract(SwitchShape(name[..^4], c), Sdf.Segment(from, to, 30f)), white);
                canvas.Fill(Sdf.Segment(from, to, 11f), white);
                return true;
            case "language":
                // A globe: its rim, the equator, the meridian and one bowed meridian.
                canvas.Fill(Sdf.Union(
                    Sdf.Annulus(c, 44f - (stroke * 0.5f), 44f + (stroke * 0.5f)),
                    Sdf.Segment(c + new Vector2(-44f, 0f), c + new Vector2(44f, 0f), 9f),
                    Sdf.Segment(c + new Vector2(0f, -44f), c + new Vector2(0f, 44f), 9f),
                    EllipseRing(c, 22f, 44f, 9f)), white);
                return true;
            case "lock":
                // A padlock: the shackle's arch over a rounded body with a keyhole.
                canvas.Fill(Sdf.Subtract(Sdf.RoundedBox(c + new Vector2(0f, -14f), new Vector2(36f, 28f), 8f), Sdf.Circle(c + new Vector2(0f, -10f), 8f)), white);
                canvas.Fill(Sdf.Arc(c + new Vector2(0f, 16f), 22f, stroke, 0f, 180f), white);
                canvas.Fill(Sdf.Segment(c + new Vector2(-22f, 16f), c + new Vector2(-22f, 8f), stroke), white);
                canvas.Fill(Sdf.Segment(c + new Vector2(22f, 16f), c + new Vector2(22f, 8f), stroke), white);
                return true;
            case "star":
                canvas.Fill(Star(c, 52f, 22f), white);
                return true;
            case "games":
                canvas.Fill(Sdf.Union(
                    Sdf.RoundedBox(c + new Vector2(-23f, 23f), new Vector2(18f), 6f),
                    Sdf.RoundedBox(c + new Vector2(23f, 23f), new Vector2(18f), 6f),
                    Sdf.RoundedBox(c + new Vector2(-23f, -23f), new Vector2(18f), 6f),
                    Sdf.Circle(c + new Vector2(23f, -23f), 19f)), white);
                return true;
            case "info":
                canvas.Fill(Sdf.Circle(c + new Vector2(0f, 36f), 10f), white);
                canvas.Fill(Sdf.Union(
                    Sdf.Segment(c + new Vector2(0f, -40f), c + new Vector2(0f, 12f), stroke + 4f),
                    Sdf.Segment(c + new Vector2(-14f, 12f), c + new Vector2(0f, 12f), stroke),
                    Sdf.Segment(c + new Vector2(-16f, -42f), c + new Vector2(16f, -42f), stroke)), white);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The music switch's two notes or the effects switch's speaker with its waves.</summary>
    private static Sdf SwitchShape(string name, Vector2 c)
    {
        if (name == "music")
        {
            // Two notes joined by a slanted beam.
            var left = c + new Vector2(-24f, -30f);
            var right = c + new Vector2(26f, -20f);
            return Sdf.Union(
                Sdf.Ellipse(left, 16f, 12f),
                Sdf.Ellipse(right, 16f, 12f),
                Sdf.Segment(left + new Vector2(12f, 2f), left + new Vector2(12f, 62f), 9f),
                Sdf.Segment(right + new Vector2(12f, 2f), right + new Vector2(12f, 62f), 9f),
                Sdf.ConvexPolygon(left + new Vector2(7.5f, 48f), right + new Vector2(16.5f, 58f), right + new Vector2(16.5f, 74f), left + new Vector2(7.5f, 64f)));
        }
        return Sdf.Union(
            Sdf.RoundedBox(c + new Vector2(-36f, 0f), new Vector2(12f, 15f), 3f),
            Sdf.ConvexPolygon(c + new Vector2(-30f, -15f), c + new Vector2(0f, -40f), c + new Vector2(0f, 40f), c + new Vector2(-30f, 15f)),
            Sdf.Arc(c + new Vector2(2f, 0f), 22f, 10f, -50f, 50f),
            Sdf.Arc(c + new Vector2(2f, 0f), 42f, 10f, -50f, 50f));
    }

    private static Sdf EllipseRing(Vector2 centre, float halfWidth, float halfHeight, float thickness) =>
        Sdf.Contour(Sdf.Ellipse(centre, halfWidth, halfHeight), 0f, thickness * 0.5f);

    /// <summary>A five-pointed star, one point straight up: its inner pentagon and a triangle per point.</summary>
    private static Sdf Star(Vector2 centre, float outer, float inner)
    {
        Vector2 At(float radius, int step)
        {
            var a = (90f + (step * 36f)) * MathF.PI / 180f;
            return centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        var parts = new List<Sdf> { Sdf.RegularPolygon(centre, inner + 0.5f, 5, 90f + 36f) };
        for (var i = 0; i < 5; i++)
        {
            parts.Add(Sdf.ConvexPolygon(At(outer, i * 2), At(inner, (i * 2) + 1), At(inner, (i * 2) - 1)));
        }
        return Sdf.Grow(Sdf.Union([.. parts]), 1.5f);
    }
}
