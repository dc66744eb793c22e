using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;
using Gyrex.Game.Wallet;
using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Time;

namespace Gyrex.Content.Replay;

/// <summary>
/// Plays a recorded run again, headless, in an engine of its own with the whole game scene: the
/// run starts from its recorded origin, each frame gets its recorded time and ring turn, and the
/// continue offer is taken where it was. Nothing else reaches the game: no pointer, no keys.
/// </summary>
public sealed class ReplayPlayer
{
    // Frames for the scene's components to take their first steps before the run starts, as they
    // had long before any run of the session being checked.
    private const int SettleFrames = 3;

    private readonly Engine _engine;
    private readonly RunReplay _replay;
    private readonly RunSession _session;
    private readonly RingTurn _turn;
    private readonly GameSceneRefs _refs;
    private readonly List<ReplayEvent> _events = [];
    private int _frame = -1;
    private int _counted;
    private int _nextEvent;
    private bool _hasEnded;
    private RunEnd _end;
    private int _endFrame;

    private ReplayPlayer(RunReplay replay, string scratchFolder)
    {
        _replay = replay;
        _engine = new Engine(new EngineOptions
        {
            Log = new GameLog { MinimumLevel = LogLevel.Error },
            Seed = 1,
            DataFolder = scratchFolder,
        });
        _engine.Prefs.SetInt(SkinKeys.Balls.Selection, replay.BallSkin);
        _engine.Prefs.SetInt(GemWallet.BalanceKey, replay.StartGems);
        GameSystems.Install(_engine, Tunables.Default);
        GameSceneRefs refs = null!;
        _engine.LoadScene(scene => refs = GameScene.Build(scene, Tunables.Default, isHeadless: true));
        _refs = refs;
        _session = _engine.Service<RunSession>();
        _turn = _engine.Service<RingTurn>();
        _session.Ended += end =>
        {
            _hasEnded = true;
            _end = end;
            _endFrame = _counted;
        };
        _session.BallLost += score => _events.Add(new ReplayEvent(_counted, ReplayEventKind.BallLost, score));
        _session.ShieldTaken += () => _events.Add(new ReplayEvent(_counted, ReplayEventKind.Shield, 0));
        _session.Continued += gems => _events.Add(new ReplayEvent(_counted, ReplayEventKind.Continue, gems));
        _engine.AddSystem(new Step(this, FramePhase.Input, FrameOrder.UiEvents + 50));
        _engine.AddSystem(new Step(this, FramePhase.Physics, FrameOrder.Main - 100));
    }

    /// <summary>The events that a replay must meet again where they were recorded.</summary>
    public static bool IsCheckpoint(ReplayEventKind kind) =>
        kind is ReplayEventKind.BallLost or ReplayEventKind.Shield or ReplayEventKind.Continue;

    /// <summary>
    /// Plays <paramref name="replay"/> to its end or its last frame. <paramref name="scratchFolder"/>
    /// stands for the data folder; nothing is written there.
    /// </summary>
    public static ReplayOutcome Play(RunReplay replay, string? scratchFolder = null, CancellationToken cancel = default, Action? progress = null)
    {
        var player = new ReplayPlayer(replay, scratchFolder ?? Path.Combine(Path.GetTempPath(), "gyrex-replay"));
        try
        {
            return player.Run(cancel, progress);
        }
        finally
        {
            // The scene's cloud client runs a thread of its own that would hold the whole engine,
            // scene and all, for as long as the process lives: a game verifying its bests beside
            // its play gained a thread and a megabyte with every replay.
            player._engine.GetService<CloudServices>()?.Dispose();
        }
    }

    private ReplayOutcome Run(CancellationToken cancel, Action? progress)
    {
        var previous = SynchronizationContext.Current;
        try
        {
            for (var i = 0; i < SettleFrames; i++)
            {
                _engine.Frame(1.0 / 60.0);
            }
            var ticks = _replay.Ticks;
            for (var k = 0; k < ticks.Length && !_hasEnded; k++)
            {
                if ((k & 1023) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    progress?.Invoke();
                }
                _frame = k;
                _counted = k;
                _engine.Frame(ticks[k] / (double)GameTime.TicksPerSecond);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        return new ReplayOutcome(_hasEnded, _end.Score, _end.Gems, _endFrame, _events);
    }

    private void OnInput()
    {
        if (_frame == 0 && _counted == 0 && !_session.IsRunning)
        {
            _engine.Service<RunOrigin>().Give(_replay.Seed, _replay.RingQuanta);
            if (ContinueManager.Instance is { } offer)
            {
                offer.countToShow = _replay.StartOfferCount;
            }
            _refs.Game.OnPlayButtonClick(_replay.Mode == GameMode.HexCircle ? "hexagonMode" : "circleMode");
        }
        var events = _replay.Events;
        while (_nextEvent < events.Length && events[_nextEvent].Frame <= _frame)
        {
            var e = events[_nextEvent++];
            if (e.Kind == ReplayEventKind.Continue && e.Frame == _frame)
            {
                ContinueManager.Instance?.OnContinueButtonClicked();
            }
        }
    }

    private void OnPhysics()
    {
        if (_frame < 0)
        {
            return;
        }
        _turn.Turn(_refs.RingBody, _replay.Turns[_frame]);
        _counted = _frame + 1;
    }

    private sealed class Step(ReplayPlayer player, FramePhase phase, int order) : IPlacedFrameSystem
    {
        public FramePhase Phase => phase;

        public int OrderInPhase => order;

        public void RunPhase(FramePhase p)
        {
            if (p == FramePhase.Input)
            {
                player.OnInput();
            }
            else
            {
                player.OnPhysics();
            }
        }
    }
}
