using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// A player's script for a game in a real window, one stage at a time: each step waits for its
/// condition, then the script acts through the scripted hand or asks for a picture of the frame.
/// The game is asked to quit once the last step is through.
/// </summary>
internal abstract class WindowScript(Engine engine, ScriptedInputSource input, string folder) : IFrameSystem
{
    private IEnumerator<Func<bool>>? _steps;
    private Func<bool> _waitFor = static () => true;
    private string? _shot;

    public string Stage { get; protected set; } = "start";

    public bool IsDone { get; private set; }

    protected Engine Engine { get; } = engine;

    protected ScriptedInputSource Input { get; } = input;

    /// <summary>The picture asked for in this frame, once: the window's screenshot hook.</summary>
    public string? TakeShotRequest()
    {
        var shot = _shot;
        _shot = null;
        return shot;
    }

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

    public void RunPhase(FramePhase phase)
    {
        // The window brings its own input device; the scripted hand replaces it.
        Engine.GetService<InputSystem>()!.Source = Input;
        if (IsDone || !_waitFor())
        {
            return;
        }
        _steps ??= Steps().GetEnumerator();
        if (_steps.MoveNext())
        {
            _waitFor = _steps.Current;
        }
        else
        {
            IsDone = true;
            Engine.RequestQuit();
        }
    }

    protected abstract IEnumerable<Func<bool>> Steps();

    /// <summary>Asks for a picture of this frame; the script waits a frame before it acts again.</summary>
    protected void Shot(string name) => _shot = Path.Combine(folder, name + ".png");

    protected Func<bool> Frames(int count)
    {
        var until = Engine.Time.FrameCount + count;
        return () => Engine.Time.FrameCount >= until;
    }

    protected static bool IsSettled(Zolt.EzCanvas.BaseCanvas canvas) => canvas.Enable && !canvas.OnTransition;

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
