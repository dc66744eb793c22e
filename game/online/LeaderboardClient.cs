using System.Globalization;
using Gyrex.Game.Gameplay;
using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;

namespace Gyrex.Game.Online;

/// <summary>
/// This device's side of the shared leaderboards: it posts new bests and renames with the
/// device's identifier and secret, and keeps the latest read of each board someone listens to.
/// Completions and events arrive on the main thread (the database hands them there), so an
/// await of a post resumes in a frame.
/// </summary>
public sealed class LeaderboardClient : IEngineService<LeaderboardClient>
{
    /// <summary>Set while a new name waits to reach the boards (saved offline, or refused for want of a connection).</summary>
    public const string PendingRenameKey = "PendingRename";

    /// <summary>
    /// The identifier this device posts under when the server keeps the platform's one under
    /// another secret; set once that is found, and kept.
    /// </summary>
    public const string BoardIdentityKey = "BoardIdentity";

    private readonly CloudDatabase _database;
    private readonly IPreferenceStore _prefs;
    private readonly GameLog _log;
    private readonly string _secret;
    private string _deviceId;
    private readonly Dictionary<GameMode, BoardView> _views = [];
    private readonly Dictionary<GameMode, Watch> _watches = [];

    private LeaderboardClient(Engine engine)
    {
        _database = engine.Service<CloudDatabase>();
        _prefs = engine.Prefs;
        _log = engine.Log;
        _deviceId = _prefs.GetString(BoardIdentityKey) is { Length: > 0 } taken && BoardRules.DeviceProblem(taken) is null
            ? taken
            : engine.Device.DeviceUniqueIdentifier;
        _secret = DeviceSecret.LoadOrCreate(engine.Device.DataFolder, engine.Log);
    }

    public static LeaderboardClient Create(Engine engine) => new(engine);

    /// <summary>Raised on the main thread when a board's view was replaced by a newer read.</summary>
    public event Action<GameMode>? BoardChanged;

    /// <summary>Raised on the main thread when a board could not be read; its view stays as it was.</summary>
    public event Action<GameMode, CloudError>? BoardFailed;

    /// <summary>The last read of a board; it has a value only while someone listens to the board.</summary>
    public BoardRead? LastRead(GameMode mode) => _watches.TryGetValue(mode, out var watch) ? watch.Last : null;

    public BoardView View(GameMode mode) => _views.GetValueOrDefault(mode, BoardView.Empty);

    public static string Board(GameMode mode) =>
        mode == GameMode.HexCircle ? LeaderBoardManager.KEY_ID_LEADERBOARD_HEXAGONMODE : LeaderBoardManager.KEY_ID_LEADERBOARD_CIRCLEMODE;

    /// <summary>The game mode whose scores the board named <paramref name="board"/> holds.</summary>
    public static GameMode ModeOf(string board) => board == LeaderBoardManager.KEY_ID_LEADERBOARD_HEXAGONMODE ? GameMode.HexCircle : GameMode.Circle;

    /// <summary>
    /// Reads <paramref name="mode"/>'s board now and whenever it changes, until every listener
    /// has disposed what this returns: boards nobody listens to are not read at all.
    /// </summary>
    public IDisposable Listen(GameMode mode)
    {
        if (!_watches.TryGetValue(mode, out var watch))
        {
            watch = new Watch(this, mode);
            _watches[mode] = watch;
            watch.Start();
        }
        watch.Listeners++;
        return new Listening(this, watch);
    }

    /// <summary>
    /// Posts a new best of <paramref name="mode"/> under <paramref name="name"/>, dated today, with
    /// the replay of the run that made it: the server holds it as checking (shown to this device
    /// alone) until a verifier has played the replay to the same score. Without a replay the best
    /// is posted all the same and the verifier rejects it.
    /// </summary>
    public async Task<PostOutcome> PostBestAsync(GameMode mode, int score, string name, ReadOnlyMemory<byte> replay = default)
    {
        var used = _deviceId;
        try
        {
            return await PostAsIdentity(mode, score, name, replay);
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.NotThisDevice)
        {
            TakeNewIdentity(used, e);
            return await PostAsIdentity(mode, score, name, replay);
        }
    }

    /// <summary>The identifier this device's entries are kept under on the server.</summary>
    public string Identity => _deviceId;

    private Task<PostOutcome> PostAsIdentity(GameMode mode, int score, string name, ReadOnlyMemory<byte> replay) =>
        _database.SubmitScoreAsync(new ScorePost(Board(mode), _deviceId, _secret, score, name, LeaderboardText.Date(DateTime.Now, CultureInfo.CurrentCulture)), replay);

    /// <summary>
    /// Another device holds this one's identifier (the old list layout showed every identifier, so
    /// anyone could register one first), or this device's secret was lost: without a way out, every
    /// later post would be refused for good. A new random identifier gets this device posting again;
    /// the entries under the old one are past reach, so both local bests wait to be posted anew.
    /// </summary>
    private void TakeNewIdentity(string refusedAs, CloudException refusal)
    {
        if (refusedAs != _deviceId)
        {
            // Another post or rename that was under way has already moved on.
            return;
        }
        var previous = _deviceId;
        _deviceId = "board-" + Guid.NewGuid().ToString("N");
        _prefs.SetString(BoardIdentityKey, _deviceId);
        var pending = new PendingScores(_prefs);
        foreach (var mode in (GameMode[])[GameMode.Circle, GameMode.HexCircle])
        {
            pending.Keep(Board(mode), _prefs.GetInt(GameController.BestScoreKey(mode)));
        }
        _log.Warning($"{refusal.Message} This device's leaderboard entries under {previous} belong to another secret; it posts under a new identifier from now on.");
        foreach (var watch in _watches.Values)
        {
            // The server marks the reader's own row by the identifier it is asked with.
            watch.Subscription?.Dispose();
            watch.Start();
        }
    }

    /// <summary>
    /// Puts <paramref name="name"/> on this device's entries of both boards. Marked as waiting first,
    /// so that a rename the server never heard is sent again when the connection is back.
    /// </summary>
    public async Task<PostOutcome> RenameAsync(string name)
    {
        _prefs.SetInt(PendingRenameKey, 1);
        var used = _deviceId;
        int changed;
        try
        {
            changed = await _database.RenameAsync(_deviceId, _secret, name);
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.NotThisDevice)
        {
            // Entries under an identifier another secret holds are not this device's to rename.
            TakeNewIdentity(used, e);
            _prefs.DeleteKey(PendingRenameKey);
            return PostOutcome.NotHigher;
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.Refused)
        {
            // Sending it again would be refused again.
            _prefs.DeleteKey(PendingRenameKey);
            throw;
        }
        _prefs.DeleteKey(PendingRenameKey);
        return changed > 0 ? PostOutcome.Written : PostOutcome.NotHigher;
    }

    public bool IsRenamePending => _prefs.GetInt(PendingRenameKey) == 1;

    /// <summary>Renames without waiting for it, and says in the log how it went; a rename cut off by a lost connection waits for it.</summary>
    public void SendName(string name) => _ = SendNameAsync(name);

    private async Task SendNameAsync(string name)
    {
        try
        {
            var outcome = await RenameAsync(name);
            _log.Info(outcome == PostOutcome.Written ? $"The leaderboards show the name {name} now." : "This device has no leaderboard entry to rename yet.");
        }
        catch (CloudException e) when (e.Code is CloudErrorCode.Refused)
        {
            _log.Warning(e.Message);
        }
        catch (CloudException e)
        {
            _log.Warning($"The new name could not reach the leaderboards ({e.Message}); it is sent when the connection is back.");
        }
    }

    private void Replace(GameMode mode, BoardRead read)
    {
        _views[mode] = new BoardView(read.Top, read.Own);
        BoardChanged?.Invoke(mode);
    }

    private void Stop(Watch watch)
    {
        if (--watch.Listeners > 0)
        {
            return;
        }
        watch.Subscription?.Dispose();
        _watches.Remove(watch.Mode);
        _views.Remove(watch.Mode);
    }

    private sealed class Watch(LeaderboardClient owner, GameMode mode)
    {
        public GameMode Mode { get; } = mode;

        public int Listeners { get; set; }

        public IDisposable? Subscription { get; private set; }

        public BoardRead? Last { get; private set; }

        public void Start() => Subscription = owner._database.WatchBoard(Board(Mode), owner._deviceId, read =>
        {
            if (owner._watches.TryGetValue(Mode, out var current) && current == this)
            {
                Last = read;
                owner.Replace(Mode, read);
            }
        }, error => owner.BoardFailed?.Invoke(Mode, error));
    }

    private sealed class Listening(LeaderboardClient owner, Watch watch) : IDisposable
    {
        private bool _isDisposed;

        public void Dispose()
        {
            if (!_isDisposed)
            {
                _isDisposed = true;
                owner.Stop(watch);
            }
        }
    }
}
