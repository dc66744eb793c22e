using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// A person's hand at a game in a real window on a virtual display: the pointer moved and the
/// buttons and keys pressed through the X server, so the window backend reads them as it would a
/// person's. The window is found by its size, so the display must show no other of that size.
/// </summary>
internal abstract class XHandScript(Engine engine, XTestInput x, string folder) : StepScript(engine, folder)
{
    public const int Width = 540;
    public const int Height = 960;

    private (int X, int Y) _window;

    /// <summary>The hand's last act was one that ends the game (the exit key's second press): the game's own quit ends the run.</summary>
    protected bool IsQuitExpected { get; set; }

    protected XTestInput X { get; } = x;

    /// <summary>
    /// Runs <paramref name="game"/> in a window with this hand at the start of each frame and checks
    /// that it got through to its end. The frame limit is a guard only.
    /// </summary>
    public void RunInWindow(TestGame game, int frameLimit = 6000)
    {
        game.Engine.AddSystem(FramePhase.BeginFrame, this);
        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Width = Width,
            Height = Height,
            Frames = frameLimit,
            IsMuted = true,
            TargetFps = 60,
            FixedFrameTime = 1.0 / 60.0,
            ScreenshotNow = TakeShotRequest,
        });
        Assert.Equal(0, code);
        Assert.True(IsDone || (IsQuitExpected && game.Engine.IsQuitRequested), $"the hand stopped at '{Stage}' after {game.FrameCount} frames");
    }

    /// <summary>Waits for the window to be mapped and settled, then rests the pointer in its middle.</summary>
    protected IEnumerable<Func<bool>> FindWindow(Func<bool> isReady)
    {
        yield return () => isReady() && Engine.Time.FrameCount > 10 && X.FindWindow(Width, Height) is not null;
        _window = X.FindWindow(Width, Height)!.Value;
        Point(new Vector2(Width / 2f, Height / 2f));
        yield return Frames(2);
    }

    /// <summary>The pointer to the control's middle, the left button down for a few frames, then up.</summary>
    protected IEnumerable<Func<bool>> Click(RectTransform control)
    {
        Point(control.ScreenRect.Center);
        yield return Frames(2);
        X.Button(1, isDown: true);
        yield return Frames(3);
        X.Button(1, isDown: false);
        yield return Frames(3);
    }

    /// <summary>A key pressed and let go at once: both reach the window before its next frame.</summary>
    protected void TapKey(ulong keysym)
    {
        X.Key(keysym, isDown: true);
        X.Key(keysym, isDown: false);
    }

    /// <summary>The mouse's back button pressed and let go at once, shorter than a frame.</summary>
    protected void TapBackButton()
    {
        X.Button(XTestInput.BackButton, isDown: true);
        X.Button(XTestInput.BackButton, isDown: false);
    }

    /// <summary>Engine screen pixels (bottom-left origin) to the display's (top-left origin).</summary>
    protected void Point(Vector2 screen) =>
        X.MovePointer(_window.X + (int)screen.X, _window.Y + (Height - (int)screen.Y));
}
