using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// On the burst where the ball dies, so the death reads: the view shakes, a shockwave leaves the
/// spot, and the thorn that killed (the raised one nearest the burst) is ringed in red for as long
/// as the burst lasts, following it as the ring turns.
/// </summary>
public sealed class DeathMark : Component
{
    internal SpawnThornController? thorns;
    internal CameraShake? shake;
    internal float shakeStrength = 0.12f;
    internal SpriteRenderer shock = null!;
    internal SpriteRenderer mark = null!;
    internal float shockSize = 2.6f;
    internal float shockSeconds = 0.5f;
    internal float markSize = 0.8f;

    /// <summary>What else marks the moment of death (a flash of the screen, a little slow motion).</summary>
    internal Action? onDeath;

    /// <summary>Height of a spike, world units: the mark sits on its middle.</summary>
    internal float spikeHeight = 0.3f;

    private ThornController? _fatal;
    private float _age;

    /// <summary>The thorn this death is marked on; null when the field had none.</summary>
    internal ThornController? Fatal => _fatal;

    protected override void Start()
    {
        _fatal = FindFatal(thorns, Transform.Position);
        shake?.Kick(shakeStrength);
        onDeath?.Invoke();
        mark.GameObject.SetActive(_fatal is not null);
        Animate();
    }

    protected override void LateUpdate()
    {
        _age += Engine.Time.DeltaTime;
        Animate();
    }

    /// <summary>The raised thorn nearest <paramref name="point"/>, or the nearest of all when none is raised (the same step lowered the wave).</summary>
    internal static ThornController? FindFatal(SpawnThornController? thorns, Vector3 point)
    {
        if (thorns is null)
        {
            return null;
        }
        ThornController? best = null;
        var bestDistance = float.MaxValue;
        var isBestRaised = false;
        foreach (var thorn in thorns.thornControllersList)
        {
            if (!thorn.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(thorn.thornObj.Transform.Position, point);
            var isRaised = thorn.IsRaised;
            if ((isRaised && !isBestRaised) || (isRaised == isBestRaised && distance < bestDistance))
            {
                best = thorn;
                bestDistance = distance;
                isBestRaised = isRaised;
            }
        }
        return best;
    }

    private void Animate()
    {
        var t = MathF.Min(1f, _age / shockSeconds);
        var open = 1f - ((1f - t) * (1f - t));
        var s = shockSize * (0.15f + (0.85f * open)) / shock.Sprite!.WorldSize.X;
        shock.GameObject.Transform.LocalScale = new Vector3(s, s, 1f);
        shock.Tint = shock.Tint.WithAlpha((1f - t) * 0.9f);
        if (_fatal is null || !_fatal.Exists())
        {
            return;
        }
        var spike = _fatal.thornObj.Transform;
        mark.GameObject.Transform.Position = spike.TransformPoint(new Vector3(0f, spikeHeight * 0.5f, 0f));
        // A heartbeat: the ring throbs three times a second over its own steady presence.
        var beat = 0.5f + (0.5f * MathF.Cos(_age * MathF.Tau * 3f));
        var m = markSize * (1f + (0.18f * beat)) / mark.Sprite!.WorldSize.X;
        mark.GameObject.Transform.LocalScale = new Vector3(m, m, 1f);
        mark.Tint = mark.Tint.WithAlpha(0.65f + (0.35f * beat));
    }
}
