namespace Gyrex.Platform.Tweens;

/// <summary>
/// Refers to one tween. Setters chain; a handle whose tween has ended or been reused does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tweener? _tweener;
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tweener tweener, Tween tween)
    {
        _tweener = tweener;
        _tween = tween;
        _version = tween.Version;
    }

    private Tween? Live => _tween is { IsActive: true } t && t.Version == _version ? t : null;

    public bool IsActive => Live is not null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
        }
        return this;
    }

    /// <summary>
    /// There and back <paramref name="count"/> times, ending on the starting value; a negative
    /// count (the default) loops until cancelled or until the object is destroyed.
    /// </summary>
    public TweenHandle SetLoopPingPong(int count = -1)
    {
        if (Live is { } t)
        {
            t.PingPongCount = count < 0 ? Tween.Forever : Math.Max(1, count);
        }
        return this;
    }

    public TweenHandle SetOnComplete(Action onComplete)
    {
        if (Live is { } t)
        {
            t.OnComplete = onComplete;
        }
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t)
        {
            t.Delay = Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public TweenHandle SetUnscaledTime(bool isUnscaled)
    {
        if (Live is { } t)
        {
            t.IsUnscaled = isUnscaled;
        }
        return this;
    }

    public void Cancel()
    {
        if (Live is { } t)
        {
            _tweener!.Release(t);
        }
    }
}
