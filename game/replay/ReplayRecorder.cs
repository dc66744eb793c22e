using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Replay;

/// <summary>
/// Records every run of the session as it is played: the run's origin when it starts, then in
/// each frame, just before the physics steps, the frame's real time and the ring turn it steps
/// on, and the outside events as they come; when the run ends, its replay. The buffers are kept
/// from run to run and only grow, so a frame of recording allocates nothing.
/// </summary>
public sealed class ReplayRecorder : IPlacedFrameSystem
{
    private readonly Engine _engine;
    private readonly RunSession _session;
    private readonly RingTurn _turn;
    private readonly Func<string> _build;
    private ushort[] _ticks = new ushort[4096];
    private int[] _turns = new int[4096];
    private ReplayEvent[] _events = new ReplayEvent[64];
    private int _frames;
    private int _eventCount;
    private bool _isRecording;
    private int _stillFrames;
    private bool _hadFocus;
    private int _seed;
    private int _ringQuanta;
    private GameMode _mode;
    private int _startGems;
    private int _startOffer;
    private int _skin;

    private ReplayRecorder(Engine engine, Func<string> build)
    {
        _engine = engine;
        _build = build;
        _session = engine.Service<RunSession>();
        _turn = engine.Service<RingTurn>();
        _session.Started += OnStarted;
        _session.Ended += OnEnded;
        _session.BallLost += score => Note(ReplayEventKind.BallLost, score);
        _session.ShieldTaken += () => Note(ReplayEventKind.Shield, 0);
        _session.Continued += gems => Note(ReplayEventKind.Continue, gems);
    }

    /// <summary>The replay of the run that ended last; null before the first end.</summary>
    public RunReplay? Last { get; private set; }

    /// <summary>Raised when a run has ended, with its replay.</summary>
    public event Action<RunReplay>? Recorded;

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Before the physics world: the turn is read as the steps will see it.</summary>
    public int OrderInPhase => FrameOrder.Main - 100;

    /// <summary>Records the runs of <paramref name="engine"/>, naming them by <paramref name="build"/>.</summary>
    public static ReplayRecorder Install(Engine engine, Func<string> build) =>
        engine.Service(e => new ReplayRecorder(e, build));

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        if (!_isRecording)
        {
            _turn.TakeFrameQuanta();
            return;
        }
        if (!_session.IsRunning)
        {
            // Quit from the pause popup: an abandoned run has no replay.
            _isRecording = false;
            return;
        }
        var hasFocus = _engine.Screen.HasFocus;
        if (_hadFocus && !hasFocus)
        {
            Note(ReplayEventKind.FocusLost, 0);
        }
        _hadFocus = hasFocus;
        if (!(_engine.Time.DeltaTime > 0f))
        {
            // Game time stands still: nothing of the run moves, and the turns asked for wait for the next frame that runs.
            _stillFrames++;
            return;
        }
        if (_stillFrames > 0)
        {
            Note(ReplayEventKind.Pause, _stillFrames);
            _stillFrames = 0;
        }
        if (_frames == _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _turns, _turns.Length * 2);
        }
        _ticks[_frames] = (ushort)_engine.Time.DeltaTicks;
        _turns[_frames] = _turn.TakeFrameQuanta();
        _frames++;
    }

    private void OnStarted(GameMode mode)
    {
        var origin = _engine.Service<RunOrigin>();
        _isRecording = true;
        _frames = 0;
        _eventCount = 0;
        _stillFrames = 0;
        _hadFocus = _engine.Screen.HasFocus;
        _seed = origin.Seed;
        _ringQuanta = origin.RingQuanta;
        _mode = mode;
        _startGems = _engine.Service<GemWallet>().Balance;
        var offer = ContinueManager.Instance;
        _startOffer = offer.Exists() ? offer!.countToShow : 0;
        _skin = _engine.Service<SkinChoices>().Selected(SkinKeys.Balls.Selection);
        // Turns asked for before the start were dropped with the ring's restart.
        _turn.TakeFrameQuanta();
    }

    private void OnEnded(RunEnd end)
    {
        if (!_isRecording)
        {
            return;
        }
        _isRecording = false;
        var replay = new RunReplay
        {
            Build = _build(),
            RecordedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            Seed = _seed,
            Mode = _mode,
            RingQuanta = _ringQuanta,
            StartGems = _startGems,
            StartOfferCount = _startOffer,
            BallSkin = _skin,
            Ticks = _ticks[.._frames],
            Turns = _turns[.._frames],
            Events = _events[.._eventCount],
            Score = end.Score,
            Gems = end.Gems,
        };
        Last = replay;
        Recorded?.Invoke(replay);
    }

    private void Note(ReplayEventKind kind, int value)
    {
        if (!_isRecording)
        {
            return;
        }
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }
        _events[_eventCount++] = new ReplayEvent(_frames, kind, value);
    }
}
