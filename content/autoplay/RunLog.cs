using Gyrex.Game.Gameplay;
using Gyrex.Platform;

namespace Gyrex.Content.Autoplay;

/// <summary>
/// Records each finished run from the run session: its mode, its points, the gems it collected and
/// how long it lasted in game time. A run left through the pause popup is not a finished run and is
/// not recorded. A run's record is published at the end of the frame in which it ended.
/// </summary>
public sealed class RunLog : IFrameSystem
{
    private readonly Engine _engine;
    private readonly RunSession _session;
    private readonly List<RunRecord> _runs = [];
    private double _startTime;
    private RunRecord? _finished;

    private RunLog(Engine engine)
    {
        _engine = engine;
        _session = engine.Service<RunSession>();
        _session.Started += _ => _startTime = _engine.Time.Time;
        _session.Ended += end => _finished = new RunRecord(
            end.Mode == GameMode.Circle ? "circle" : "hexagon",
            end.Score,
            end.Gems,
            _engine.Time.Time - _startTime);
    }

    public IReadOnlyList<RunRecord> Runs => _runs;

    public bool IsRunLive => _session.IsRunning;

    public event Action<RunRecord>? RunFinished;

    /// <summary>The engine's one log of runs, publishing at the end of the frame once made.</summary>
    public static RunLog Install(Engine engine, GameSceneRefs refs) => engine.Service(e =>
    {
        var log = new RunLog(e);
        e.AddSystem(FramePhase.EndFrame, log);
        return log;
    });

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        if (_finished is not { } record)
        {
            return;
        }
        _finished = null;
        _runs.Add(record);
        RunFinished?.Invoke(record);
    }
}
