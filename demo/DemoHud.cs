using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Demo;

/// <summary>Title, bounce count and a hint, drawn over the world in screen pixels.</summary>
internal sealed class DemoHud(DemoBall ball) : IOverlayDrawer
{
    private int _shownBounces = -1;
    private string _bounceText = "";

    public int Order => 100;

    public void Draw(IDrawSurface surface)
    {
        // Sizes follow the viewport so the layout holds in a small or large window.
        var unit = surface.Height / 960f;
        Centred(surface, "GYREX", surface.Height - 110f * unit, 72f * unit, new Color(0.85f, 0.97f, 1f));
        if (ball.Bounces != _shownBounces)
        {
            _shownBounces = ball.Bounces;
            _bounceText = _shownBounces.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Centred(surface, _bounceText, surface.Height - 190f * unit, 48f * unit, new Color(1f, 0.86f, 0.55f));
        Centred(surface, "drag to turn the ring  ·  ← → keys", 70f * unit, 24f * unit, new Color(0.7f, 0.75f, 0.9f, 0.8f));
    }

    private static void Centred(IDrawSurface surface, string text, float y, float size, Color color)
    {
        var width = surface.MeasureText(text, size).X;
        surface.DrawText(text, new Vector2((surface.Width - width) * 0.5f, y), size, color);
    }
}
