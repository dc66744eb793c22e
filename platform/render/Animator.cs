using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Platform.Render;

/// <summary>
/// Plays keyframed clips on its object and its descendants. Switching the component off freezes
/// the animation where it is; switching it on starts the default clip again from its beginning.
/// Runs on scaled game time unless <see cref="UsesUnscaledTime"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<IAlphaTarget> _alphaTargets = [];
    private readonly Dictionary<string, GameObject> _targets = [];

    public List<AnimationClip> Clips { get; } = [];

    /// <summary>Played when the animator is enabled; the first clip when null.</summary>
    public string? DefaultClip { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UsesUnscaledTime { get; set; }

    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip (wrapped for loops).</summary>
    public float Time { get; private set; }

    /// <summary>A clip is current and has not reached the end of a one-shot.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts a clip by name from its beginning; an unknown name is reported and changes nothing.</summary>
    public bool Play(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                CurrentClip = clip;
                Time = 0f;
                IsPlaying = true;
                Apply();
                return true;
            }
        }
        Engine.Log.Warning($"Animator on '{Name}' has no clip named '{name}'.", Name);
        return false;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        var name = DefaultClip ?? (Clips.Count > 0 ? Clips[0].Name : null);
        if (name is not null)
        {
            Play(name);
        }
    }

    protected internal override void Update()
    {
        if (!IsPlaying || CurrentClip is null)
        {
            return;
        }
        var dt = (UsesUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) * Speed;
        Time += dt;
        var length = CurrentClip.Length;
        if (Time >= length)
        {
            if (CurrentClip.IsLooping && length > 0f)
            {
                Time %= length;
            }
            else
            {
                Time = length;
                IsPlaying = false;
            }
        }
        Apply();
    }

    /// <summary>Writes the current clip's values at <see cref="Time"/> onto their targets.</summary>
    private void Apply()
    {
        foreach (var track in CurrentClip!.Tracks)
        {
            var target = Find(track.TargetPath);
            if (target is null)
            {
                continue;
            }
            var v = track.Sample(Time, out var sprite);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.Transform.LocalPosition = v;
                    break;
                case AnimatedProperty.LocalScale:
                    target.Transform.LocalScale = v;
                    break;
                case AnimatedProperty.LocalAngle:
                    target.Transform.LocalAngle = v.X;
                    break;
                case AnimatedProperty.Alpha:
                    _alphaTargets.Clear();
                    target.GetComponents(_alphaTargets);
                    foreach (var a in _alphaTargets)
                    {
                        a.Alpha = v.X;
                    }
                    break;
                case AnimatedProperty.SpriteFrame:
                    if (target.GetComponent<SpriteRenderer>() is { } renderer)
                    {
                        renderer.Sprite = sprite;
                    }
                    break;
            }
        }
    }

    private GameObject? Find(string path)
    {
        if (path.Length == 0)
        {
            return GameObject;
        }
        if (_targets.TryGetValue(path, out var known) && known.Exists())
        {
            return known;
        }
        var o = GameObject;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o is null)
            {
                return null;
            }
        }
        _targets[path] = o;
        return o;
    }
}
