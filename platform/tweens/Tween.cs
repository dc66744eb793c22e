using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tweens;

internal enum TweenKind
{
    Scale,
    MoveLocalY,
    Alpha,
    Value,
    DelayedCall,
}

/// <summary>Pooled tween state; <see cref="Version"/> changes on every reuse so old handles go stale.</summary>
internal sealed class Tween
{
    /// <summary><see cref="PingPongCount"/> of a loop that never ends.</summary>
    public const int Forever = -1;

    public int Version;
    public bool IsActive;
    public TweenKind Kind;
    public GameObject Target = null!;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public Ease Ease;
    public bool IsUnscaled;
    public int PingPongCount;
    public long LegsDone;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public float From;
    public float To;
    public bool HasStarted;
    public Action? OnComplete;
    public Action<float>? OnValue;
    // Made with the tween, not at its first fade: pooled tweens take turns at fading, and a list
    // made at a fade would be made mid-play by each of them in turn.
    public readonly List<IAlphaTarget> AlphaTargets = new(8);

    public void Reset()
    {
        Version++;
        IsActive = false;
        Target = null!;
        Duration = 0;
        Delay = 0;
        Elapsed = 0;
        Ease = Ease.Linear;
        IsUnscaled = false;
        PingPongCount = 0;
        LegsDone = 0;
        HasStarted = false;
        OnComplete = null;
        OnValue = null;
        AlphaTargets.Clear();
    }
}
