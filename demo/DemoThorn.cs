/*
 * Answers a ball entering the spike's trigger with a sound and a short colour flash run as a
 * routine. DemoScene sets the renderer and speaker before any touch; the clip may be null, which
 * skips the sound.
 */
using System.Collections;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;

namespace Gyrex.Demo;

/// <summary>A spike on the wall: when the ball touches its trigger it flashes and buzzes.</summary>
internal sealed class DemoThorn : Component, ITriggerHandler
{
    private RoutineHandle _flash;

    internal SpriteRenderer Spike { get; set; } = null!;

    internal SoundSource Speaker { get; set; } = null!;

    internal AudioClip? Zap { get; set; }

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Ball"))
        {
            return;
        }
        if (Zap is not null)
        {
            Speaker.PlayOneShot(Zap, 0.6f);
        }
        // Ends a flash still running, so two routines do not write the tint in turn.
        StopRoutine(_flash);
        _flash = StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        for (var i = 0; i < 6; i++)
        {
            // White on even steps, red on odd: six steps of 0.06 seconds, about 0.36 in total.
            Spike.Tint = i % 2 == 0 ? Color.White : Color.Red;
            yield return Wait.Seconds(0.06f);
        }
        Spike.Tint = DemoArt.ThornColor;
    }
}
