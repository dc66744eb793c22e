/*
 * Compares the object's local X with the previous frame's to set dir, picks an animation from
 * that, advances it and hands the resulting sprite to the renderer. Each Animate keeps its own
 * clock and playing state, while _animation points to the one Update advances. Outside requests
 * come through PlayAnimation, which may refuse them; Update switches through PlayNextAnimation,
 * which does not. Start records lastPos, so the first Update measures movement from the starting
 * position.
 */
using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Visual;

/// <summary>
/// Plays frame-by-frame animations on the object's sprite renderer and mirrors the object to face
/// the way it moves sideways: "Move" while moving, "Stop" when it stops or reverses; a one-shot
/// hands over to its named follow-up when it ends and is never cut short.
/// </summary>
public sealed class SpriteAnimation : Component
{
    public enum Direction
    {
        Stay = 0,
        Left = 1,
        Right = 2,
    }

    public sealed class Animate
    {
        public string name = "Animation";
        public List<Sprite> frames = [];
        public float fps = 30f;
        public bool loop;
        private bool isPlaying;
        public string nextAnimation = "";

        // Elapsed time counted in frames, so the index is its whole part.
        private float time;

        public bool IsPlaying => isPlaying;

        public void Play()
        {
            // A running animation keeps its time, so Update can ask for "Move" on every moving
            // frame without holding it at the first frame.
            if (isPlaying)
            {
                return;
            }
            isPlaying = true;
            time = 0f;
        }

        public void Stop()
        {
            time = 0f;
            isPlaying = false;
        }

        /// <summary>Advances by <paramref name="deltaTime"/> seconds and returns the sprite to show now.</summary>
        internal Sprite? Advance(float deltaTime)
        {
            var count = frames.Count;
            // Without frames there is no valid index, and the clamp's upper bound of -0.01 would
            // make it throw.
            if (count == 0)
            {
                return null;
            }
            int index;
            if (isPlaying)
            {
                time += deltaTime * fps;
                // With 5 frames, a time of 4.8 plus 0.4 gives 5.2: a one-shot ends on frame 4, a
                // loop wraps to 0.2 and shows frame 0.
                if (!loop && time >= count)
                {
                    isPlaying = false;
                    index = count - 1;
                }
                else if (loop)
                {
                    // Kept within one cycle so a long-running loop never loses float precision.
                    time %= count;
                    index = (int)time % count;
                }
                else
                {
                    index = ClampedIndex(count);
                }
            }
            else
            {
                index = ClampedIndex(count);
            }
            return frames[index];
        }

        /// <summary>
        /// The 0.01 keeps the whole part below count: a finished time of 5.2 over 5 frames becomes
        /// 4.99 and holds frame 4.
        /// </summary>
        private int ClampedIndex(int count) => (int)Math.Clamp(time, 0f, count - 0.01f);

        public Sprite? GetTexture(int frame) => frame >= 0 && frame < frames.Count ? frames[frame] : null;

        public void SetTexture(int frame, Sprite texture)
        {
            if (frame >= 0 && frame < frames.Count)
            {
                frames[frame] = texture;
            }
        }
    }

    internal SpriteRenderer? renderer;
    internal List<Animate> _animations = [];
    private Animate? _animation;
    private Direction dir;
    private Direction lastDir;
    private Vector3 lastPos;

    public List<Animate> GetListAnimations
    {
        get => _animations;
        // Null becomes an empty list so that searches still work; _animation keeps its old entry
        // until a name matches in the new list.
        set => _animations = value ?? [];
    }

    internal Animate? Current => _animation;

    public void PlayAnimation(string name)
    {
        if (_animation is not null)
        {
            // A loop is rewound and gives way; a one-shot still playing drops the request, which
            // is not queued.
            if (_animation.loop)
            {
                _animation.Stop();
            }
            else if (_animation.IsPlaying)
            {
                return;
            }
        }
        PlayNextAnimation(name);
    }

    public Sprite? GetTexture(string animName, int frame) => Find(animName)?.GetTexture(frame);

    public void SetTexture(string animName, int frame, Sprite texture) => Find(animName)?.SetTexture(frame, texture);

    private Animate? Find(string animName) => _animations.Find(a => a.name == animName);

    private void PlayNextAnimation(string name)
    {
        foreach (var animation in _animations)
        {
            // With duplicate names each match is started and the last becomes current; with no
            // match the current one stays. A running loop left behind is not stopped, so it
            // resumes at its kept time when chosen again.
            if (animation.name == name)
            {
                _animation = animation;
                animation.Play();
            }
        }
        checkDirection();
    }

    /// <summary>
    /// Abs makes repeated calls harmless: an X scale of -1.5 becomes 1.5 for Right and stays -1.5
    /// for Left. Stay keeps the last facing.
    /// </summary>
    private void checkDirection()
    {
        var scale = Transform.LocalScale;
        switch (dir)
        {
            case Direction.Right:
                Transform.LocalScale = scale with { X = MathF.Abs(scale.X) };
                break;
            case Direction.Left:
                Transform.LocalScale = scale with { X = -MathF.Abs(scale.X) };
                break;
        }
    }

    protected override void Start()
    {
        PlayAnimation("Move");
        lastPos = Transform.LocalPosition;
        dir = Direction.Stay;
    }

    protected override void Update()
    {
        lastDir = dir;
        var position = Transform.LocalPosition;
        var d = position.X - lastPos.X;
        if (d != 0f)
        {
            dir = d > 0f ? Direction.Right : Direction.Left;
            PlayNextAnimation("Move");
        }
        else
        {
            dir = Direction.Stay;
        }
        lastPos = position;
        // current remains the animation advanced in this frame even if a branch below switches
        // _animation; the new one first advances in the next Update.
        if (_animation is { } current)
        {
            var sprite = current.Advance(Engine.Time.DeltaTime);
            if (renderer is not null)
            {
                renderer.Sprite = sprite;
            }
            if (current.loop)
            {
                if ((dir == Direction.Right && lastDir == Direction.Left) || (dir == Direction.Left && lastDir == Direction.Right))
                {
                    // A reversal counts as coming to rest, so the next frame compares against
                    // Stay; if the object still moves then, "Move" is chosen again.
                    dir = Direction.Stay;
                    PlayNextAnimation("Stop");
                }
                else if (dir == Direction.Stay && lastDir != Direction.Stay)
                {
                    PlayNextAnimation("Stop");
                }
            }
            else if (!current.IsPlaying)
            {
                // If no entry has that name, the finished one-shot stays current on its last frame
                // and this is tried again next Update.
                PlayNextAnimation(current.nextAnimation);
            }
            if (_animation is { loop: false })
            {
                return;
            }
        }
        checkDirection();
    }
}
