/*
 * Sets up the particle effects for touches and hands them to a TouchDetector on the layer. Build
 * gives the detector a template for tap effects and one ready-made hold effect, and passes each
 * particle system through Decorate. That shared step puts them on the touch render layer, which
 * CameraRig leaves out of the main camera's mask and gives to the touch camera alone.
 */
using Gyrex.Content.Art;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Zolt;

namespace Gyrex.Content.World;

/// <summary>
/// Touch decoration: a ripple where a finger goes down and a faint glow that follows the first
/// finger while it drags the ring. Both run on unscaled time, so taps on the pause popup show.
/// </summary>
internal sealed class TouchEffects(Scene scene, GameArtSet art)
{
    public void Build(GameObject layer, Camera camera)
    {
        var detector = layer.AddComponent<TouchDetector>();
        detector.uiCamera = camera;
        // The lambda describes one tap effect and fills in the root it is handed, whereas the hold
        // effect below is a single object built at once.
        detector.tapEffect = new ObjectTemplate("TapEffect", root =>
        {
            var ripple = root.AddComponent<ParticleSystem>();
            Decorate(ripple, art.Particles[2], Palette.RingInner.WithAlpha(0.8f));
            ripple.IsLooping = false;
            ripple.Duration = 0.45f;
            ripple.RateOverTime = 0f;
            ripple.Bursts.Add(new ParticleBurst(0f, 1));
            ripple.StartSpeed = 0f;
            ripple.StartSize = 0.22f;
            ripple.EndSize = 3.2f;
            ripple.StartLifetime = 0.4f;
            // The ripple's particle lives 0.4 s within a 0.45 s duration and the sparks at most
            // 0.35 s, so both have faded before the ripple's run ends.
            ripple.StopAction = ParticleStopAction.Hide;
            var sparks = root.Scene.CreateObject("Sparks", root).AddComponent<ParticleSystem>();
            Decorate(sparks, art.Particles[1], Palette.RingMid);
            sparks.IsLooping = false;
            sparks.Duration = 0.4f;
            sparks.RateOverTime = 0f;
            sparks.Bursts.Add(new ParticleBurst(0f, 6));
            sparks.StartSpeed = new FloatRange(0.8f, 1.6f);
            sparks.StartSize = new FloatRange(0.06f, 0.11f);
            sparks.StartLifetime = new FloatRange(0.2f, 0.35f);
            sparks.SpeedKeptPerSecond = 0.05f;
            sparks.EndSize = 0.2f;
        });
        var hold = scene.CreateObject("HoldEffect", layer).AddComponent<ParticleSystem>();
        Decorate(hold, art.Particles[0], Palette.RingGlow.WithAlpha(0.45f));
        // World space leaves emitted particles where they were born, so a moving emitter draws a
        // trail.
        hold.SimulationSpace = SimulationSpace.World;
        hold.RateOverTime = 40f;
        hold.StartSpeed = new FloatRange(0f, 0.2f);
        hold.StartSize = new FloatRange(0.25f, 0.4f);
        hold.StartLifetime = new FloatRange(0.2f, 0.35f);
        hold.EndSize = 0.2f;
        // At 40 a second and at most 0.35 s of life about 14 particles are alive, well under this
        // cap.
        hold.MaxParticles = 48;
        // Starts silent, so no glow shows until emission is switched on.
        hold.IsEmissionEnabled = false;
        detector.holdEffect = hold;
    }

    private static void Decorate(ParticleSystem system, Sprite picture, Color color)
    {
        system.Sprite = picture;
        system.StartColor = color;
        // Fading to the same colour at zero alpha avoids a shift of hue on the way out.
        system.EndColor = color.WithAlpha(0f);
        system.UsesUnscaledTime = true;
        system.SortingOrder = SortingOrders.Effect + 10;
        system.RenderLayer = SortingOrders.TouchRenderLayer;
    }
}
