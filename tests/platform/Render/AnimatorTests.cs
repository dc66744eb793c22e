/*
 * Steps an Engine in fixed frames and checks what an Animator has done to positions, sprites and
 * alpha by then. The first clip in the list starts without a call to Play. Expected values follow
 * from the number of frames run since a clip started, so adding or removing a Run call shifts
 * every later number.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class AnimatorTests
{
    /// <summary>
    /// In seconds: 20 frames make one second.
    /// </summary>
    private const double Frame = 0.05;

    private static void Run(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(Frame);
        }
    }

    [Fact]
    public void A_looping_clip_moves_a_child_and_wraps_and_disabling_freezes_it()
    {
        var engine = new Engine();
        var root = engine.Scene.CreateObject("tutorial");
        var hand = engine.Scene.CreateObject("hand", root);
        var animator = root.AddComponent<Animator>(a => a.Clips.Add(new AnimationClip("swipe", isLooping: true,
            new AnimationTrack(AnimatedProperty.LocalPosition, "hand", Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(2f, 0f, 0f))))));

        engine.Frame(Frame);
        // Ten frames with the one above, 0.5 s in all, which is half-way to x = 2.
        Run(engine, 9);
        Assert.Equal(1f, hand.Transform.LocalPosition.X, 3);
        Run(engine, 12);
        // 1.1 s: wrapped to 0.1 s.
        Assert.Equal(0.2f, hand.Transform.LocalPosition.X, 3);

        animator.Enabled = false;
        Run(engine, 5);
        Assert.Equal(0.2f, hand.Transform.LocalPosition.X, 3);
        // Switching on starts the clip again and applies its first key at once, before another
        // frame runs.
        animator.Enabled = true;
        Assert.Equal(0f, hand.Transform.LocalPosition.X, 3);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void A_one_shot_ends_on_its_last_key_and_sprite_frames_step_without_blending()
    {
        var engine = new Engine();
        var obj = engine.Scene.CreateObject("coin");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var image = new PixelImage("sheet", 4, 1);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite($"f{i}", image, region: (i, 0, 1, 1))).ToArray();
        var animator = obj.AddComponent<Animator>(a =>
        {
            // At 10 sprites a second each one stands for two frames, and all four take 0.4 s.
            a.Clips.Add(AnimationClip.FlipBook("spin", 10f, isLooping: false, frames));
            a.Clips.Add(new AnimationClip("fade", false, new AnimationTrack(AnimatedProperty.Alpha, "", Keyframe.At(0f, 1f), Keyframe.At(0.5f, 0f))));
        });

        Assert.Same(frames[0], renderer.Sprite);
        // 0.15 s falls in the middle of the second sprite's time, away from rounding at a
        // boundary.
        Run(engine, 3);
        Assert.Same(frames[1], renderer.Sprite);
        Run(engine, 10);
        Assert.Same(frames[3], renderer.Sprite);
        Assert.False(animator.IsPlaying);

        Assert.True(animator.Play("fade"));
        Run(engine, 5);
        // 0.25 s into a fade of 0.5 s.
        Assert.Equal(0.5f, renderer.Alpha, 3);
        // An unknown name is refused and the current clip stays.
        Assert.False(animator.Play("missing"));
        Assert.Equal("fade", animator.CurrentClip!.Name);
    }
}
