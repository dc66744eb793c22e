using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Online;

/// <summary>
/// The shared leaderboard of each mode: posts this device's new bests, keeps a copy of both lists
/// as the database announces them, and shows one on the leaderboard screen (50 rows and the
/// player's own). Reading a list and posting never hold up a frame: entries are parsed off the
/// main thread and swapped in during a frame, and posts complete whenever the server answers.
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

    public static LeaderBoardManager? Instance;

    private readonly List<LeaderBoardItem> _rows = [];
    private readonly List<Subscription> _subscriptions = [];
    private CloudDatabase? _database;

    private string namePlayer
    {
        get => Engine.Prefs.GetString("PlayerName");
        set => Engine.Prefs.SetString("PlayerName", value);
    }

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
            if (status == CloudStatus.Available)
            {
                InitializeNimbo();
            }
        });
    }

    /// <summary>The database the app opened is the project's; its address is a setting of the session.</summary>
    protected virtual void InitializeNimbo()
    {
        StartListener(KEY_ID_LEADERBOARD_HEXAGONMODE, leaderBoardModeHexagon);
        StartListener(KEY_ID_LEADERBOARD_CIRCLEMODE, leaderBoardModeCircle);
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Query.ValueChanged -= subscription.Handler;
        }
        _subscriptions.Clear();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void DebugLog(string s) => Engine.Log.Info(s);

    private static string GetKeyLeaderBoardFromGameMode(GameMode gameMode) =>
        gameMode == GameMode.HexCircle ? KEY_ID_LEADERBOARD_HEXAGONMODE : KEY_ID_LEADERBOARD_CIRCLEMODE;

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
        var query = _database!.GetReference(keyID).OrderByChild("score");
        var feed = new Feed(keyID, list);
        EventHandler<CloudValueEventArgs> handler = (_, e) => OnValueChanged(feed, e);
        _subscriptions.Add(new Subscription(query, handler));
        query.ValueChanged += handler;
    }

    private void OnValueChanged(Feed feed, CloudValueEventArgs e)
    {
        if (!this.Exists())
        {
            return;
        }
        if (e.Error is { } error)
        {
            Engine.Log.Error(error.Message);
            return;
        }
        DebugLog("Received values for Leaders.");
        var generation = ++feed.Generation;
        if (e.Snapshot is not { ChildrenCount: > 0 } snapshot)
        {
            Replace(feed, generation, []);
            return;
        }
        // Parsed on a worker: a list of thousands of entries would otherwise cost the frame it lands in.
        var (id, localName, log, mainThread) = (deviceID, namePlayer, Engine.Log, Engine.MainThread);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            List<ElementLeaderBoard> entries;
            try
            {
                entries = LeaderboardReader.Read(snapshot, id, localName, log);
            }
            catch (Exception ex)
            {
                log.Error($"Reading {feed.KeyID} failed: {ex.Message}");
                return;
            }
            mainThread.Post(() => Replace(feed, generation, entries));
        });
    }

    /// <summary>Main thread. A list read from an older value than one already applied is dropped.</summary>
    private void Replace(Feed feed, int generation, List<ElementLeaderBoard> entries)
    {
        if (!this.Exists() || generation < feed.Applied)
        {
            return;
        }
        feed.Applied = generation;
        feed.List.Clear();
        feed.List.AddRange(entries);
        OnListReplaced(feed.KeyID);
        if (ReferenceEquals(_shownList, feed.List) && panelLeaderboard.Enable)
        {
            ShowLeaderboardMode(feed.List);
        }
    }

    /// <summary>One listened leaderboard: which value of it was read last, and which was applied.</summary>
    private sealed class Feed(string keyID, List<ElementLeaderBoard> list)
    {
        public string KeyID { get; } = keyID;

        public List<ElementLeaderBoard> List { get; } = list;

        public int Generation { get; set; }

        public int Applied { get; set; }
    }

    private sealed record Subscription(CloudQuery Query, EventHandler<CloudValueEventArgs> Handler);
}
