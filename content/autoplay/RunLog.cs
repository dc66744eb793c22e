using Gyrex.Game.Gameplay;
using Gyrex.Platform;

namespace Gyrex.Content.Autoplay;

/// <summary>
/// Watches the screens at the end of every frame and records each finished run: its mode, its
/// points, the gems it collected and how long it lasted in game time. A run left through the pause
/// popup is not a finished run and is not recorded.
/// </summary>
public sealed class RunLog : IFrameSystem
{
    private readonly Engine _engine;
    private readonly GameSceneRefs _refs;
    private readonly List<RunRecord> _runs = [];
    private double _startTime;

    private RunLog(Engine engine, GameSceneRefs refs)
    {
        _engine = engine;
        _refs = refs;
    }

    public IReadOnlyList<RunRecord> Runs => _runs;

    public bool IsRunLive { get; private set; }

    public event Action<RunRecord>? RunFinished;

    /// <summary>The engine's one log of runs, watching from the end of the frame once made.</summary>
    public static RunLog Install(Engine engine, GameSceneRefs refs) => engine.Service(e =>
    {
        var log = new RunLog(e, refs);
        e.AddSystem(FramePhase.EndFrame, log);
        return log;
    });

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        var game = _refs.Game;
        var isPlaying = game.PauseButton.ActiveSelf;
        if (isPlaying && !IsRunLive)
        {
            IsRunLive = true;
            _startTime = _engine.Time.Time;
        }
        else if (IsRunLive && _refs.ScorePanel.Enable)
        {
            IsRunLive = false;
            var record = new RunRecord(
                game.CurrentGameMode == GameMode.Circle ? "circle" : "hexagon",
                game.CurrentScore,
                _refs.Wallet.GetGemCollectedInWave,
                _engine.Time.Time - _startTime);
            _runs.Add(record);
            RunFinished?.Invoke(record);
        }
        else if (IsRunLive && !isPlaying && _refs.HomePanel.Enable)
        {
            IsRunLive = false;
        }
    }
}
