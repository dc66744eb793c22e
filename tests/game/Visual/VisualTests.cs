/*
 * Steps a headless game by a chosen frame time and checks the sprite, scale or scroll value that
 * results, for frame animation, a paging row of items and a pulsing zoom. The first step both
 * starts a component and updates it, so expected values count that step. Frame times of 1/32 and
 * 1/64 s are exact in binary, which lets elapsed time multiplied by the frame rate land on whole
 * numbers without rounding.
 */
using System.Numerics;
using Gyrex.Game.Visual;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Game.Tests.Visual;

public sealed class SpriteAnimationTests
{
    /// <summary>
    /// The tests compare sprites by name or reference, so one image can serve them all.
    /// </summary>
    private static readonly PixelImage Pixel = new("pixel", 1, 1);

    /// <summary>
    /// Names are the prefix plus the index from zero, so "m3" in an assertion is the fourth frame.
    /// </summary>
    private static List<Sprite> Frames(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite($"{prefix}{i}", Pixel)).ToList();

    /// <summary>
    /// The renderer and the list are set before the component starts. The tests pass their "Move"
    /// animation first, and that is the one playing after the first step.
    /// </summary>
    private static (SpriteAnimation Animation, SpriteRenderer Renderer) Build(TestGame game, params SpriteAnimation.Animate[] animations)
    {
        using (game.Scene.DeferLifecycle())
        {
            var obj = game.CreateObject("walker");
            var renderer = obj.AddComponent<SpriteRenderer>();
            var animation = obj.AddComponent<SpriteAnimation>();
            animation.renderer = renderer;
            animation.GetListAnimations = [.. animations];
            return (animation, renderer);
        }
    }

    [Fact]
    public void ALoopShowsTheWholeFrameCountModuloItsLength()
    {
        // 1/60 s frames: the loop moves on every second frame and wraps after four.
        using var game = new TestGame(frameSeconds: 1.0 / 64.0);
        // At 32 frames a second each 1/64 s step adds half a frame, so step n shows floor(n / 2)
        // modulo 4: step 1 gives m0, step 2 gives m1, and step 8 gives 4 modulo 4, which is m0
        // again.
        var (_, renderer) = Build(game, new SpriteAnimation.Animate { name = "Move", frames = Frames("m", 4), fps = 32f, loop = true });
        var shown = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            game.Step();
            shown.Add(renderer.Sprite!.Name);
        }
        Assert.Equal(["m0", "m1", "m1", "m2", "m2", "m3", "m3", "m0", "m0", "m1", "m1", "m2"], shown);
    }

    [Fact]
    public void AOneShotEndsOnItsLastFrameThenHandsOverAndIsNeverCutShort()
    {
        using var game = new TestGame(frameSeconds: 1.0 / 32.0);
        // One step is one frame here, so steps 1 to 4 show o1 to o4. Step 5 would be index 5, past
        // the end, so it holds o4 and the animation is over.
        var once = new SpriteAnimation.Animate { name = "Move", frames = Frames("o", 5), fps = 32f, nextAnimation = "Idle" };
        var idle = new SpriteAnimation.Animate { name = "Idle", frames = Frames("i", 2), fps = 32f, loop = true };
        var (animation, renderer) = Build(game, once, idle);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            game.Step();
            // Asks for Idle after every step. The request must not interrupt the one-shot, or an
            // "i" frame would appear in the list.
            animation.PlayAnimation("Idle");
            shown.Add(renderer.Sprite!.Name);
        }
        Assert.Equal(["o1", "o2", "o3", "o4", "o4"], shown);
        Assert.Same(idle, animation.Current);
        game.Step();
        Assert.StartsWith("i", renderer.Sprite!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void FacesTheWayItMovesAndStopsForOneFrameWhenItReverses()
    {
        using var game = new TestGame(frameSeconds: 1.0 / 32.0);
        var move = new SpriteAnimation.Animate { name = "Move", frames = Frames("m", 8), fps = 32f, loop = true };
        var stop = new SpriteAnimation.Animate { name = "Stop", frames = Frames("s", 1), loop = true };
        var (animation, renderer) = Build(game, move, stop);
        game.Step();
        animation.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        game.Step();
        Assert.True(animation.Transform.LocalScale.X > 0f);
        Assert.Same(move, animation.Current);
        animation.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        game.Step();
        // Third step at one frame per step, hence index 3: the change of position has not
        // restarted the loop.
        Assert.Equal("m3", renderer.Sprite!.Name);

        // Going from 2 back to 1.5 reverses the direction. The scale flips in the same step, while
        // Stop replaces Move for that step only.
        animation.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        game.Step();
        Assert.True(animation.Transform.LocalScale.X < 0f);
        Assert.Same(stop, animation.Current);

        animation.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        game.Step();
        Assert.Same(move, animation.Current);
        // This is the fifth step. The frame count ran on during the stop, so Move resumes at m5
        // rather than at m0 or m4.
        Assert.Equal("m5", renderer.Sprite!.Name);
        Assert.True(animation.Transform.LocalScale.X < 0f);
    }

    [Fact]
    public void NoFramesMeansNoSpriteAndFrameLookupsStayInRange()
    {
        using var game = new TestGame();
        var empty = new SpriteAnimation.Animate { name = "Move", loop = true };
        var two = new SpriteAnimation.Animate { name = "Two", frames = Frames("t", 2) };
        var (animation, renderer) = Build(game, empty, two);
        // A sprite left from before shows that an animation without frames clears the renderer
        // instead of leaving it untouched.
        renderer.Sprite = new Sprite("leftover", Pixel);
        game.Step(2);
        Assert.Null(renderer.Sprite);
        // Index 2 is one past the end of two frames and gives null, as does an unknown name below.
        Assert.Null(animation.GetTexture("Two", 2));
        Assert.Equal("t1", animation.GetTexture("Two", 1)!.Name);
        Assert.Null(animation.GetTexture("None", 0));
        // Writing at index 5 is ignored and does not grow the list; writing at 0 replaces t0.
        animation.SetTexture("Two", 5, new Sprite("x", Pixel));
        animation.SetTexture("Two", 0, new Sprite("x", Pixel));
        Assert.Equal(["x", "t1"], two.frames.Select(f => f.Name));
    }
}

public sealed class SmallAnimationTests
{
    /// <summary>
    /// Builds the row with the lifecycle held back, so the menu finds its bar and all its items
    /// when it starts in the first step. The scripted input replaces the engine's source, and the
    /// test decides when the pointer is down.
    /// </summary>
    private static (SwipeMenu Menu, Scrollbar Bar, List<GameObject> Items, ScriptedInputSource Input) Carousel(TestGame game, int count)
    {
        var input = new ScriptedInputSource();
        game.Engine.Service<InputSystem>().UseSource(input);
        using (game.Scene.DeferLifecycle())
        {
            var canvas = game.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var bar = game.CreateObject("Bar", canvas).AddComponent<Scrollbar>();
            var content = game.CreateObject("Content", canvas);
            content.AddComponent<RectTransform>();
            var items = new List<GameObject>();
            for (var i = 0; i < count; i++)
            {
                var item = game.CreateObject($"item{i}", content);
                item.AddComponent<RectTransform>();
                items.Add(item);
            }
            var menu = game.CreateObject("Menu", canvas).AddComponent<SwipeMenu>();
            menu.scrollBar = bar;
            menu.scrollContent = content;
            return (menu, bar, items, input);
        }
    }

    [Fact]
    public void AfterReleaseTheRowEasesToTheNearestItemWhichGrowsWhileTheOthersShrink()
    {
        using var game = new TestGame();
        var (menu, bar, items, input) = Carousel(game, 5);
        input.PressPointer(new Vector2(10f, 10f));
        bar.Value = 0.3f;
        game.Step();
        // While the pointer is down the menu takes its scroll position from the bar. Five items
        // lie 1 / (5 - 1) = 0.25 apart.
        Assert.Equal(0.3f, menu.scrollPos);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], menu.pos);
        input.ReleasePointer();
        game.Step();
        // The nearest position to 0.3 is 0.25, and each frame covers a tenth of the remaining
        // distance: 0.3 - 0.005 = 0.295.
        Assert.Equal(0.3f + (0.25f - 0.3f) * 0.1f, bar.Value, 5);
        // The nearest item eases towards 1 and the others towards 0.8, also by a tenth of the gap
        // per frame: 1, then 0.98, then 0.962. The z scale is written as 0 at once.
        Assert.Equal(new Vector3(1f, 1f, 0f), items[1].Transform.LocalScale);
        // Two sizing steps so far: the pressed frame already highlighted the item nearest 0.3.
        Assert.Equal(0.962f, items[0].Transform.LocalScale.X, 5);
        Assert.Equal(0f, items[0].Transform.LocalScale.Z);
        // Sixty more steps leave about 0.9 to the power of 60, or 0.2 %, of each gap, which is
        // below the precision compared here.
        game.Step(60);
        Assert.Equal(0.25f, bar.Value, 3);
        Assert.Equal(0.8f, items[4].Transform.LocalScale.Y, 2);
        // Easing moves the bar only; the scroll position keeps the value from the press.
        Assert.Equal(0.3f, menu.scrollPos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ARowOfFewerThanTwoItemsDoesNotPage(int count)
    {
        using var game = new TestGame();
        var (_, bar, items, _) = Carousel(game, count);
        // With fewer than two items there is no spacing to compute. 0.4 is not an item position,
        // so any easing would show, and any sizing would have set the z scale to 0.
        bar.Value = 0.4f;
        game.Step(5);
        Assert.Equal(0.4f, bar.Value);
        Assert.All(items, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        game.AssertNoErrors();
    }

    [Fact]
    public void ZoomUpPulsesBetweenItsScaleAndTheRatioWithoutEnd()
    {
        using var game = new TestGame(frameSeconds: 0.1);
        var zoom = game.Add<ZoomUpAnimation>("badge");
        // The tween starts in the first frame's start step and advances in that same frame.
        game.Step(4);
        Assert.Equal(1.2f, zoom.Transform.LocalScale.X, 3);
        game.Step(4);
        Assert.Equal(1f, zoom.Transform.LocalScale.X, 3);
        // A full pulse takes 8 frames, 4 up and 4 down. These 200 frames are 25 whole pulses, so
        // the scale is back at 1; an odd number of halves would end at 1.2.
        game.Step(4 * 50);
        Assert.Equal(1f, zoom.Transform.LocalScale.X, 3);
        Assert.True(game.Engine.Tweens.IsTweening(zoom.GameObject));
    }
}
