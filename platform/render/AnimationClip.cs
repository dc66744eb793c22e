using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    /// <summary>Degrees about the screen axis (the X of the key value).</summary>
    LocalAngle,
    /// <summary>Every alpha target on the object (sprites, images, canvas groups); the X of the key value.</summary>
    Alpha,
    /// <summary>The sprite renderer's picture, held from each key until the next (no blending).</summary>
    SpriteFrame,
}

/// <summary>A value at a time. Vector keys use X/Y/Z; single values use X.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value, Sprite? Sprite = null)
{
    public static Keyframe At(float time, float value) => new(time, new Vector3(value, 0f, 0f));

    public static Keyframe At(float time, Vector3 value) => new(time, value);

    public static Keyframe At(float time, Sprite sprite) => new(time, Vector3.Zero, sprite);
}

/// <summary>Keys of one property on one object; <see cref="TargetPath"/> names a descendant by child names joined with '/', empty for the animator's own object.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(AnimatedProperty property, string targetPath = "", params Keyframe[] keys)
    {
        Property = property;
        TargetPath = targetPath;
        Keys = [.. keys.OrderBy(static k => k.Time)];
    }

    public AnimatedProperty Property { get; }

    public string TargetPath { get; }

    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public Vector3 Sample(float time, out Sprite? sprite)
    {
        sprite = null;
        if (Keys.Count == 0)
        {
            return Vector3.Zero;
        }
        var i = 0;
        while (i < Keys.Count - 1 && Keys[i + 1].Time <= time)
        {
            i++;
        }
        var a = Keys[i];
        sprite = a.Sprite;
        if (i == Keys.Count - 1 || time <= a.Time)
        {
            return a.Value;
        }
        var b = Keys[i + 1];
        var t = (time - a.Time) / Math.Max(1e-6f, b.Time - a.Time);
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}

/// <summary>A named set of tracks played together; its length is its last key.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool isLooping, params AnimationTrack[] tracks)
    {
        Name = name;
        IsLooping = isLooping;
        Tracks = tracks;
        Length = tracks.Length == 0 ? 0f : tracks.Max(static t => t.Keys.Count == 0 ? 0f : t.Keys[^1].Time);
    }

    public string Name { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    public float Length { get; }

    /// <summary>A looping flip-book of sprite frames at <paramref name="framesPerSecond"/>.</summary>
    public static AnimationClip FlipBook(string name, float framesPerSecond, bool isLooping, params Sprite[] frames)
    {
        var keys = new Keyframe[frames.Length + 1];
        for (var i = 0; i < frames.Length; i++)
        {
            keys[i] = Keyframe.At(i / framesPerSecond, frames[i]);
        }
        // The closing key gives the last frame its full time before the loop wraps.
        keys[^1] = Keyframe.At(frames.Length / framesPerSecond, frames[^1]);
        return new AnimationClip(name, isLooping, new AnimationTrack(AnimatedProperty.SpriteFrame, "", keys));
    }
}
