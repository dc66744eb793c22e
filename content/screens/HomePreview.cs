using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Visual;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>
/// The game in miniature, so the home screen shows what it is and never stands still: the ring
/// turns slowly with a few thorns on it, and a ball bounces inside, rippling where it strikes.
/// </summary>
internal sealed class HomePreview(WidgetKit kit, Tunables tunables)
{
    public void Build(GameObject panel)
    {
        const float size = 440f;
        var art = kit.Art;
        var preview = kit.Create("Preview", panel);
        WidgetKit.Place(preview, Anchor.Middle, new Vector2(0f, 115f), new Vector2(size, size));
        var spinner = kit.Create("Spinner", preview);
        WidgetKit.Place(spinner, Anchor.Middle, Vector2.Zero, new Vector2(size, size));
        kit.Picture(spinner, "Ring", art.CircleRing, Color.White.WithAlpha(0.85f), Anchor.Middle, Vector2.Zero, new Vector2(size, size));
        var ring = art.CircleRing;
        var wall = tunables.Ring.Radius * ring.PixelsPerUnit * size / ring.Region.W;
        // Drawn larger than in play: at this size a spike to scale would be a speck.
        var spikeSize = tunables.Thorns.SpikeHeight * ring.PixelsPerUnit * size / ring.Region.W * 2f;
        // Two short waves on opposite sides, one raised (hot) and one sunk (slate), as in a run.
        float[] raised = [25f, 35f, 150f, 255f];
        float[] sunk = [95f, 200f, 305f];
        foreach (var (angles, sprite) in new[] { (raised, art.Spike), (sunk, art.SunkSpike) })
        {
            foreach (var degrees in angles)
            {
                var a = degrees * MathF.PI / 180f;
                var spike = kit.Picture(spinner, "Spike" + degrees, sprite, Color.White, Anchor.Middle, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (wall - (spikeSize * 0.5f)), new Vector2(spikeSize, spikeSize));
                spike.GameObject.Transform.LocalAngle = degrees + 90f;
            }
        }
        var screen = panel.GetComponent<CanvasGroup>();
        var spin = spinner.AddComponent<Spin>();
        spin.degreesPerSecond = 12f;
        spin.screen = screen;
        var ripple = kit.Picture(preview, "Ripple", art.Ripple, Palette.RingInner, Anchor.Middle, Vector2.Zero, new Vector2(150f, 150f));
        var ballSize = tunables.Ball.Radius * 2f * ring.PixelsPerUnit * size / ring.Region.W;
        var ball = kit.Picture(preview, "Ball", art.Balls[0], Color.White, Anchor.Middle, Vector2.Zero, new Vector2(ballSize, ballSize));
        var bouncer = preview.AddComponent<PreviewBall>();
        bouncer.ball = ball.RectTransform;
        bouncer.ripple = ripple;
        bouncer.rippleColor = Palette.RingInner;
        bouncer.reach = wall - (ballSize * 0.5f);
        bouncer.screen = screen;
        panel.AddComponent<IdleScreen>().screen = screen;
    }
}
