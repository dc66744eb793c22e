using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Lets the star field sink slowly past the view: its copies stand one above the other, and the
/// one that leaves at the bottom goes back above the top. On game time, so a pause stills the sky.
/// </summary>
public sealed class StarDrift : Component
{
    internal GameObject[] layers = [];

    /// <summary>Height of one copy, world units.</summary>
    internal float span = 10f;

    /// <summary>World units per second, downward.</summary>
    internal float speed = 0.12f;

    /// <summary>
    /// While this screen is at rest the dust stands still: it moves less than a pixel a frame, and
    /// any move at all redraws the whole sky, where a still one lets the window redraw only what
    /// really moves.
    /// </summary>
    internal IdleScreen? rest;

    protected override void Update()
    {
        if (rest is { IsAtRest: true, IsDestroyed: false })
        {
            return;
        }
        var step = speed * Engine.Time.DeltaTime;
        var wrap = span * layers.Length;
        foreach (var layer in layers)
        {
            var p = layer.Transform.LocalPosition;
            p.Y -= step;
            if (p.Y < -span)
            {
                p.Y += wrap;
            }
            layer.Transform.LocalPosition = p;
        }
    }
}
