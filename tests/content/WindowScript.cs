using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// A player's script for a game in a real window, acting through the scripted hand.
/// </summary>
internal abstract class WindowScript(Engine engine, ScriptedInputSource input, string folder) : StepScript(engine, folder)
{
    protected ScriptedInputSource Input { get; } = input;

    /// <summary>
    /// Runs <paramref name="game"/> in a window with this script at the start of each frame, and
    /// checks that the script got through to its end without an error logged. The frame limit is
    /// a guard only: the script quits the game when it is done.
    /// </summary>
    public void RunInWindow(TestGame game, int frameLimit)
    {
        game.Engine.AddSystem(FramePhase.BeginFrame, this);
        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Frames = frameLimit,
            IsMuted = true,
            TargetFps = 0,
            FixedFrameTime = 1.0 / 60.0,
            ScreenshotNow = TakeShotRequest,
        });
        Assert.Equal(0, code);
        Assert.True(IsDone, $"the script stopped at '{Stage}' after {game.FrameCount} frames");
        game.AssertNoErrors();
    }

    public override void RunPhase(FramePhase phase)
    {
        // The window brings its own input device; the scripted hand replaces it.
        Engine.GetService<InputSystem>()!.Source = Input;
        base.RunPhase(phase);
    }

    /// <summary>A tap on the middle of <paramref name="control"/> with the scripted hand.</summary>
    protected IEnumerable<Func<bool>> Press(Selectable control) => PressAt(control.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>A tap at a point of the screen: down for a frame, then up, and two frames for what it started.</summary>
    protected IEnumerable<Func<bool>> PressAt(Vector2 screen)
    {
        Input.PressPointer(screen);
        yield return Frames(1);
        Input.ReleasePointer();
        yield return Frames(2);
    }
}
