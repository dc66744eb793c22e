/*
 * Checks how TouchDetector turns touches into two kinds of effect: one hold effect that follows
 * the first finger, and a queue of reusable tap effects, one per press. Each test builds a Setup,
 * which owns a Game with a portrait screen, a scripted input source and a detector wired to a
 * camera. A test scripts input on the source and then steps the game, since the detector's
 * reaction is read only after a frame has run. Disposing the Setup disposes its Game.
 */
using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Zolt.Tests.Touch;

public sealed class TouchDetectorTests
{
    /// <summary>
    /// The frame length is a parameter because the pool tests depend on it: their taps must land
    /// while earlier effects still play, so they pass 5 ms instead of the default 50 ms.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public Setup(float frameSeconds = 0.05f)
        {
            Game = new Game(frameSeconds);
            Game.Engine.Screen.Width = 1080;
            Game.Engine.Screen.Height = 1920;
            Input = new ScriptedInputSource();
            Game.Engine.Service<InputSystem>().UseSource(Input);
            Game.Engine.Service<GestureRecognizer>();
            using (Game.Engine.Scene.DeferLifecycle())
            {
                var root = Game.Engine.Scene.CreateObject("Touches");
                var camera = Game.Engine.Scene.CreateObject("UiCamera", root).AddComponent<Camera>();
                camera.OrthographicSize = 5f;
                Hold = Game.Engine.Scene.CreateObject("Hold", root).AddComponent<ParticleSystem>();
                Hold.IsEmissionEnabled = false;
                // Added before its camera and effects are assigned, which is why the whole block
                // defers lifecycle callbacks until the fields are set.
                Detector = root.AddComponent<TouchDetector>();
                Detector.uiCamera = camera;
                Detector.holdEffect = Hold;
                // A one-shot that hides its object when done, as the tap effects in the scene do.
                Detector.tapEffect = new ObjectTemplate("Tap", o =>
                {
                    var p = o.AddComponent<ParticleSystem>();
                    p.IsLooping = false;
                    // With one burst at time zero and no steady rate, an effect ends after at most
                    // 0.2 s of duration plus 0.2 s of lifetime. Tests that need it finished step
                    // 100 frames of 5 ms, which is 0.5 s.
                    p.Duration = 0.2f;
                    p.StartLifetime = 0.2f;
                    p.Bursts.Add(new ParticleBurst(0f, 5));
                    p.RateOverTime = 0f;
                    p.StopAction = ParticleStopAction.Hide;
                });
            }
            Game.Step();
        }

        public Game Game { get; }

        public ScriptedInputSource Input { get; }

        public TouchDetector Detector { get; }

        public ParticleSystem Hold { get; }

        /// <summary>
        /// Turns screen fractions into pixels of the 1080 by 1920 screen set in the constructor, so
        /// the two must change together: (0.25, 0.5) gives (270, 960).
        /// </summary>
        public Vector2 Pixel(float nx, float ny) => new(nx * 1080f, ny * 1920f);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheCameraViewStartsAtTheOriginAndTheCentreMapsToItsMiddle()
    {
        using var s = new Setup();
        Assert.Equal(5f, s.Detector.yScale);
        // Half the view's width is half its height times the aspect: 5 * 1080 / 1920 = 2.8125. A
        // camera at (2.8125, 5) therefore has its lower left corner at the origin.
        Assert.Equal(2.8125f, s.Detector.xScale);
        Assert.Equal(new Vector3(2.8125f, 5f, 0f), s.Detector.uiCamera!.Transform.LocalPosition);
        Assert.Equal(new Vector3(2.8125f, 5f, 20f), s.Detector.EffectPosition(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void TheHoldEffectFollowsTheFirstFingerAndEmitsOnlyWhileItIsDown()
    {
        using var s = new Setup();
        s.Input.PressPointer(s.Pixel(0.25f, 0.5f));
        s.Game.Step();
        Assert.True(s.Hold.IsEmissionEnabled);
        s.Input.MovePointer(s.Pixel(0.75f, 0.25f));
        s.Game.Step();
        // A coordinate is the screen fraction times twice the half size, so y is 2 * 0.25 * 5 =
        // 2.5. The tap effect checked next stays where the finger went down.
        Assert.Equal(new Vector3(2f * 0.75f * 2.8125f, 2.5f, 20f), s.Hold.Transform.LocalPosition);
        Assert.Single(s.Detector.tapEffectQueue);
        Assert.Equal(new Vector3(2f * 0.25f * 2.8125f, 5f, 20f), s.Detector.tapEffectQueue.Peek().Transform.LocalPosition);
        s.Input.ReleasePointer();
        s.Game.Step();
        Assert.False(s.Hold.IsEmissionEnabled);
    }

    [Fact]
    public void ASecondFingerMakesTapEffectsButNeverMovesOrSwitchesTheHoldEffect()
    {
        using var s = new Setup();
        s.Input.BeginTouch(0, s.Pixel(0.5f, 0.5f));
        s.Game.Step();
        var held = s.Hold.Transform.LocalPosition;
        s.Input.BeginTouch(1, s.Pixel(0.1f, 0.1f));
        s.Game.Step();
        s.Input.MoveTouch(1, s.Pixel(0.9f, 0.9f));
        s.Game.Step();
        s.Input.EndTouch(1);
        s.Game.Step();
        Assert.True(s.Hold.IsEmissionEnabled);
        Assert.Equal(held, s.Hold.Transform.LocalPosition);
        // One effect per press, and none for the move. The second press came one 50 ms frame after
        // the first, while that effect still played, so it could not be reused.
        Assert.Equal(2, s.Detector.tapEffectQueue.Count);
    }

    [Fact]
    public void QuickTapsGrowThePoolAndLaterTapsReuseTheOldestFinishedEffect()
    {
        // Twenty frames of 5 ms: every tap lands while the earlier ones still play.
        using var s = new Setup(0.005f);
        for (var i = 0; i < 10; i++)
        {
            s.Input.TapPointer(s.Pixel(0.1f * i, 0.5f));
            s.Game.Step(2);
        }
        Assert.Equal(10, s.Detector.tapEffectQueue.Count);
        Assert.Equal(10, s.Detector.tapEffectQueue.Distinct().Count());
        s.Game.Step(100);
        Assert.All(s.Detector.tapEffectQueue, e => Assert.False(e.GameObject.ActiveSelf));

        var oldest = s.Detector.tapEffectQueue.Peek();
        s.Input.TapPointer(s.Pixel(0.5f, 0.5f));
        s.Game.Step();
        Assert.Equal(10, s.Detector.tapEffectQueue.Count);
        // Reuse takes the effect at the front and puts it at the back, so the front stays the
        // least recently used and the count stays at 10.
        Assert.Same(oldest, s.Detector.tapEffectQueue.Last());
        Assert.True(oldest.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADestroyedEffectLeavesThePoolInsteadOfBlockingReuse()
    {
        using var s = new Setup(0.005f);
        s.Input.TapPointer(s.Pixel(0.2f, 0.5f));
        s.Game.Step(2);
        s.Input.TapPointer(s.Pixel(0.8f, 0.5f));
        s.Game.Step(100);
        // The second tap came 10 ms after the first, too early for reuse, so there are two
        // effects. Destroying the front one shows that the next tap drops it and reuses the one
        // behind.
        var (gone, kept) = (s.Detector.tapEffectQueue.ElementAt(0), s.Detector.tapEffectQueue.ElementAt(1));
        s.Game.Engine.Scene.Destroy(gone.GameObject);
        s.Game.Step();

        s.Input.TapPointer(s.Pixel(0.5f, 0.5f));
        s.Game.Step();
        Assert.Equal([kept], s.Detector.tapEffectQueue);
        Assert.True(kept.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhileDisabledItIgnoresTouches()
    {
        using var s = new Setup();
        s.Detector.Enabled = false;
        s.Input.TapPointer(s.Pixel(0.5f, 0.5f));
        s.Game.Step(2);
        Assert.Empty(s.Detector.tapEffectQueue);
        Assert.False(s.Hold.IsEmissionEnabled);
    }
}
