using System.Globalization;
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Online;

/// <summary>
/// The shared leaderboard of each mode: posts this device's new bests, keeps the top of both
/// boards and this device's own entry as the database announces changes, and shows one on the
/// leaderboard screen (50 rows and the player's own). The work is the leaderboard client's; this
/// is its face, so nothing here waits for the server or grows with the board.
/// </summary>
public partial class LeaderBoardManager : Component
{
    internal List<ElementLeaderBoard> leaderBoardModeCircle = [];
    internal List<ElementLeaderBoard> leaderBoardModeHexagon = [];
    public BaseCanvas panelLeaderboard = null!;
    public ObjectTemplate leaderboarItemTemplate = null!;
    public GameObject leaderBoardContent = null!;
    public LeaderBoardItem playerItem = null!;
    public Toggle toggleCircleMode = null!;
    internal List<GameObject> listLeaderboardItems = [];
    internal string deviceID = "";
    internal int score = 100;
    public const int MAX_LEADERBOARD_COUNT = 50;
    public const string KEY_ID_LEADERBOARD_CIRCLEMODE = "Leaders";
    public const string KEY_ID_LEADERBOARD_HEXAGONMODE = "LeadersHexagon";
    internal CloudStatus dependencyStatus = CloudStatus.UnavailableOther;

    [ThreadStatic]
    public static LeaderBoardManager? Instance;

    private readonly List<LeaderBoardItem> _rows = [];
    private readonly List<IDisposable> _listeners = [];
    // This device's entry on each list's board, with its place on the whole board; null where it has none.
    private readonly Dictionary<List<ElementLeaderBoard>, BoardEntry?> _own = [];
    private CloudDatabase? _database;
    private LeaderboardClient? _client;
    private bool _isChecked;
    // Boards whose read failed since they were last read.
    private readonly HashSet<GameMode> _failed = [];

    private string namePlayer
    {
        get => Engine.Prefs.GetString("PlayerName");
        set => Engine.Prefs.SetString("PlayerName", value);
    }

    private LeaderboardClient Client => _client ??= Engine.Service<LeaderboardClient>();

    /// <summary>The lists as read so far, for whoever inspects the board from outside (tests, tools).</summary>
    internal IReadOnlyList<ElementLeaderBoard> EntriesOf(GameMode mode) => ListOf(GetKeyLeaderBoardFromGameMode(mode));

    protected override void Awake()
    {
        // A manager of another engine (a game that has ended, in tests) is not this scene's to destroy.
        if (Instance.Exists() && Instance != this && Instance!.Engine == Engine)
        {
            Destroy(Instance!);
        }
        Instance = this;
        deviceID = Engine.Device.DeviceUniqueIdentifier;
        InitLeaderBoardUI();
    }

    protected override void Start()
    {
        leaderBoardModeCircle.Clear();
        leaderBoardModeHexagon.Clear();
        CloudStartupCheck.Run(Engine, (status, database) =>
        {
            if (!this.Exists())
            {
                return;
            }
            dependencyStatus = status;
            _database = database;
            _isChecked = true;
            if (status == CloudStatus.Available)
            {
                InitializeNimbo();
            }
        });
    }

    /// <summary>The database the app opened is the project's; its address is a setting of the session.</summary>
    protected virtual void InitializeNimbo()
    {
        Client.BoardChanged += OnBoardChanged;
        Client.BoardFailed += OnBoardFailed;
        StartListener(KEY_ID_LEADERBOARD_HEXAGONMODE, leaderBoardModeHexagon);
        StartListener(KEY_ID_LEADERBOARD_CIRCLEMODE, leaderBoardModeCircle);
    }

    protected override void OnDestroy()
    {
        foreach (var listener in _listeners)
        {
            listener.Dispose();
        }
        _listeners.Clear();
        if (_client is not null)
        {
            _client.BoardChanged -= OnBoardChanged;
            _client.BoardFailed -= OnBoardFailed;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void DebugLog(string s) => Engine.Log.Info(s);

    private static string GetKeyLeaderBoardFromGameMode(GameMode gameMode) => LeaderboardClient.Board(gameMode);

    private static GameMode ModeOf(string keyID) => LeaderboardClient.ModeOf(keyID);

    private List<ElementLeaderBoard> ListOf(string keyID) =>
        keyID == KEY_ID_LEADERBOARD_HEXAGONMODE ? leaderBoardModeHexagon : leaderBoardModeCircle;

    private void InitLeaderBoardUI()
    {
        for (var i = 0; i < MAX_LEADERBOARD_COUNT; i++)
        {
            var row = Engine.Scene.Instantiate(leaderboarItemTemplate);
            var item = row.GetComponent<LeaderBoardItem>()!;
            row.SetActive(false);
            row.SetParent(leaderBoardContent);
            row.Transform.LocalScale = Vector3.One;
            listLeaderboardItems.Add(row);
            _rows.Add(item);
        }
    }

    private void StartListener(string keyID, List<ElementLeaderBoard> list)
    {
        _own[list] = null;
        _listeners.Add(Client.Listen(ModeOf(keyID)));
    }

    private void OnBoardFailed(GameMode mode, CloudError error)
    {
        if (this.Exists())
        {
            _failed.Add(mode);
            Engine.Log.Error(error.Message);
        }
    }

    /// <summary>
    /// Whether <paramref name="mode"/>'s board has been read, and if not, why: an empty list says
    /// "nobody has scored" only once the board has answered.
    /// </summary>
    public BoardState StateOf(GameMode mode)
    {
        if (!_isChecked)
        {
            return BoardState.Loading;
        }
        if (dependencyStatus != CloudStatus.Available)
        {
            return BoardState.Unreachable;
        }
        if (Client.LastRead(mode) is not null)
        {
            return BoardState.Read;
        }
        if (_failed.Contains(mode))
        {
            return BoardState.Unreachable;
        }
        return _database is { IsConnected: false } ? BoardState.Offline : BoardState.Loading;
    }

    /// <summary>Main thread: a newer read of a board replaces its list (the top entries, and this device's own beyond them).</summary>
    private void OnBoardChanged(GameMode mode)
    {
        var keyID = GetKeyLeaderBoardFromGameMode(mode);
        var list = ListOf(keyID);
        if (!this.Exists() || !_own.ContainsKey(list) || Client.LastRead(mode) is not { } read)
        {
            return;
        }
        DebugLog("Received values for Leaders.");
        _failed.Remove(mode);
        list.Clear();
        string? localName = null;
        foreach (var e in read.Top)
        {
            LogEntry(e);
            // Other devices' identifiers never reach this game: the server says which entry is this device's.
            list.Add(new ElementLeaderBoard(1, e.IsMine ? localName ??= namePlayer : e.Name, e.Score, e.Date, e.IsMine ? deviceID : ""));
        }
        if (read.Own is { } own && !read.Top.Any(e => e.IsMine))
        {
            LogEntry(own);
        }
        _own[list] = read.Own;
        if (read.Skipped > 0)
        {
            Engine.Log.Warning($"Leaderboard {keyID}: {read.Skipped.ToString(CultureInfo.InvariantCulture)} stored entries could not be read and were left out.");
        }
        OnListReplaced(keyID);
        if (ReferenceEquals(_shownList, list) && panelLeaderboard.Enable)
        {
            ShowLeaderboardMode(list);
        }
    }

    private void LogEntry(BoardEntry e)
    {
        // A line per entry of every read is the developer's, not the player's.
        if (Engine.Log.MinimumLevel <= LogLevel.Debug)
        {
            Engine.Log.Debug("Leaders entry : " + e.Name + " - " + e.Score.ToString(CultureInfo.InvariantCulture));
        }
    }
}
