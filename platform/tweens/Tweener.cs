using System.Buffers;
using System.Numerics;
using Gyrex.Platform.Collections;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tweens;

/// <summary>
/// The tweening facility. Every tween belongs to a target object and ends with it. Start values
/// are read when a tween begins (after its delay), so chained tweens pick up where the previous
/// one left. Tweens are pooled; the frame loop allocates nothing once warm.
/// </summary>
public sealed class Tweener
{
    private readonly Engine _engine;
    private readonly List<Tween> _active = [];
    private readonly Stack<Tween> _pool = new();

    internal Tweener(Engine engine) => _engine = engine;

    public int ActiveCount => _active.Count;

    /// <summary>
    /// Makes tweens ahead, so that <paramref name="count"/> of them may run at once before play
    /// makes any: a caller that knows its peak (every thorn of a ring moving at once) asks for it
    /// when it lays itself out, rather than each new peak of play making the difference.
    /// </summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(count);
        for (var made = _active.Count + _pool.Count; made < count; made++)
        {
            _pool.Push(new Tween());
        }
        // The frame's copy of the list borrows an array of the next power of two from the shared
        // pool: each size up to this one, borrowed once now, is there to borrow again.
        for (var size = 16; ; size *= 2)
        {
            ArrayPool<Tween>.Shared.Return(ArrayPool<Tween>.Shared.Rent(size));
            if (size >= count)
            {
                break;
            }
        }
    }

    public TweenHandle ScaleTo(GameObject target, Vector3 to, float duration)
    {
        var t = Begin(TweenKind.Scale, target, duration);
        t.ToVector = to;
        return new TweenHandle(this, t);
    }

    public TweenHandle MoveLocalY(GameObject target, float to, float duration)
    {
        var t = Begin(TweenKind.MoveLocalY, target, duration);
        t.To = to;
        return new TweenHandle(this, t);
    }

    /// <summary>Fades every alpha target on the object and its descendants (sprites, images, canvas groups).</summary>
    public TweenHandle AlphaTo(GameObject target, float to, float duration)
    {
        var t = Begin(TweenKind.Alpha, target, duration);
        t.To = to;
        return new TweenHandle(this, t);
    }

    public TweenHandle Value(GameObject owner, float from, float to, float duration, Action<float> onValue)
    {
        var t = Begin(TweenKind.Value, owner, duration);
        t.From = from;
        t.To = to;
        t.OnValue = onValue;
        return new TweenHandle(this, t);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public TweenHandle DelayedCall(GameObject owner, float delay, Action action)
    {
        // The wait is the tween's Duration, so SetDelay adds to it. A zero wait still runs from
        // RunFrame, not from inside this call.
        var t = Begin(TweenKind.DelayedCall, owner, Math.Max(0f, delay));
        t.OnComplete = action;
        return new TweenHandle(this, t);
    }

    public void Cancel(TweenHandle handle) => handle.Cancel();

    public void CancelAll(GameObject target)
    {
        // Backwards, because Release takes the entry out and shifts the ones after it. Completion
        // actions are not called.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i < _active.Count && _active[i].Target == target)
            {
                Release(_active[i]);
            }
        }
    }

    public void CancelAll()
    {
        while (_active.Count > 0)
        {
            Release(_active[^1]);
        }
    }

    public bool IsTweening(GameObject target)
    {
        foreach (var t in _active)
        {
            if (t.Target == target)
            {
                return true;
            }
        }
        return false;
    }

    // Fields are set by the caller, without a closure: starting a tween allocates nothing once the pool is warm.
    private Tween Begin(TweenKind kind, GameObject target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.IsActive = true;
        t.Kind = kind;
        t.Target = target;
        // Math.Max passes NaN through, so it is turned to zero first; a NaN duration would fail
        // every comparison in Advance and the tween would never finish.
        t.Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _active.Add(t);
        return t;
    }

    internal void Release(Tween t)
    {
        // A second release would put the same tween in the pool twice, and two later starts would
        // then share it.
        if (!t.IsActive)
        {
            return;
        }
        _active.Remove(t);
        t.Reset();
        _pool.Push(t);
    }

    /// <summary>Frame phase: advance every tween by its clock; fire completions.</summary>
    internal void RunFrame()
    {
        var scaled = _engine.Time.DeltaTime;
        var unscaled = _engine.Time.UnscaledDeltaTime;
        // A copy, since callbacks may start or cancel tweens and so change _active. The IsActive
        // check below skips those already released.
        using var active = new PooledSnapshot<Tween>(_active);
        foreach (var t in active.Items)
        {
            if (!t.IsActive)
            {
                continue;
            }
            if (t.Target.IsDestroyed)
            {
                Release(t);
                continue;
            }
            Advance(t, t.IsUnscaled ? unscaled : scaled);
        }
    }

    private void Advance(Tween t, float dt)
    {
        if (t.Delay > 0f)
        {
            t.Delay -= dt;
            if (t.Delay > 0f)
            {
                return;
            }
            dt = -t.Delay;
            t.Delay = 0f;
        }
        if (!t.HasStarted)
        {
            t.HasStarted = true;
            CaptureStart(t);
        }
        t.Elapsed += dt;
        // Legs of one direction each; long so that a huge count cannot wrap around.
        var legs = t.PingPongCount switch
        {
            Tween.Forever => long.MaxValue,
            > 0 => t.PingPongCount * 2L,
            _ => 1L,
        };
        if (t.Duration <= 0f && legs == long.MaxValue)
        {
            // A zero-length endless loop would spin forever inside one frame; it rests on its start.
            Apply(t, 0f);
            return;
        }
        if (t.Duration > 0f && t.Elapsed >= t.Duration && t.LegsDone < legs - 1)
        {
            // A long frame may cover several legs; never more than are left.
            var advance = Math.Min((long)(t.Elapsed / t.Duration), legs - 1 - t.LegsDone);
            t.LegsDone += advance;
            t.Elapsed = Math.Max(0f, t.Elapsed - advance * t.Duration);
        }
        var isFinished = t.LegsDone >= legs - 1 && (t.Duration <= 0f || t.Elapsed >= t.Duration);
        var progress = isFinished ? 1f : t.Elapsed / t.Duration;
        var isBackward = (t.LegsDone & 1) == 1;
        var eased = Easing.Evaluate(t.Ease, progress);
        Apply(t, isBackward ? 1f - eased : eased);
        if (!isFinished)
        {
            return;
        }
        var onComplete = t.OnComplete;
        var owner = t.Target;
        Release(t);
        if (onComplete is not null)
        {
            try
            {
                onComplete();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Tween completion on '{owner.Name}' threw: {e}", owner.Name);
            }
        }
    }

    private static void CaptureStart(Tween t)
    {
        switch (t.Kind)
        {
            case TweenKind.Scale:
                t.FromVector = t.Target.Transform.LocalScale;
                break;
            case TweenKind.MoveLocalY:
                t.From = t.Target.Transform.LocalPosition.Y;
                break;
            case TweenKind.Alpha:
                CollectAlphaTargets(t.Target, t.AlphaTargets);
                t.From = t.AlphaTargets.Count > 0 ? t.AlphaTargets[0].Alpha : 1f;
                break;
        }
    }

    private static void CollectAlphaTargets(GameObject obj, List<IAlphaTarget> results)
    {
        obj.GetComponents(results);
        // By index: the children's enumerator, reached through its interface, would be an object a fade.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectAlphaTargets(children[i], results);
        }
    }

    private void Apply(Tween t, float k)
    {
        switch (t.Kind)
        {
            case TweenKind.Scale:
                t.Target.Transform.LocalScale = Vector3.Lerp(t.FromVector, t.ToVector, k);
                break;
            case TweenKind.MoveLocalY:
                var p = t.Target.Transform.LocalPosition;
                t.Target.Transform.LocalPosition = new Vector3(p.X, t.From + (t.To - t.From) * k, p.Z);
                break;
            case TweenKind.Alpha:
                var a = t.From + (t.To - t.From) * k;
                foreach (var target in t.AlphaTargets)
                {
                    target.Alpha = a;
                }
                break;
            case TweenKind.Value:
                try
                {
                    t.OnValue?.Invoke(t.From + (t.To - t.From) * k);
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"Value tween on '{t.Target.Name}' threw: {e}", t.Target.Name);
                    Release(t);
                }
                break;
        }
    }
}
