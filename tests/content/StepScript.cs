using Gyrex.Platform;

namespace Gyrex.Content.Tests;

/// <summary>
/// A script for a game run one stage at a time: each step waits for its condition, then acts or
/// asks for a picture of the frame. The game is asked to quit once the last step is through.
/// </summary>
internal abstract class StepScript(Engine engine, string folder) : IFrameSystem
{
    private IEnumerator<Func<bool>>? _steps;
    private Func<bool> _waitFor = static () => true;
    private string? _shot;

    public string Stage { get; protected set; } = "start";

    public bool IsDone { get; private set; }

    protected Engine Engine { get; } = engine;

    /// <summary>The picture asked for in this frame, once: the window's screenshot hook.</summary>
    public string? TakeShotRequest()
    {
        var shot = _shot;
        _shot = null;
        return shot;
    }

    public virtual void RunPhase(FramePhase phase)
    {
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
}
