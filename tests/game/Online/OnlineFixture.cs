/*
 * Builds a small scene by hand with the leaderboard, name popup, remote values and messaging
 * components, wired to a cloud database over a SQLite file. The constructor first fills the data
 * folder and registers the database and messaging client as engine services, and only then builds
 * the scene and steps a frame, so both services are in place before a component exists. Tests act
 * on the exposed components and step frames; the wait helpers tell from log lines when board data
 * has arrived. Dispose takes the game down before the clients it uses.
 */
using Gyrex.Game.Online;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Messaging;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using Zolt.EzCanvas;

namespace Gyrex.Game.Tests.Online;

/// <summary>
/// The online components in a bare scene on a cloud database of their own: the leaderboard with
/// its screen (rows, tabs, the player's row), the name popup and the remote values. The database
/// is a SQLite file behind a switch that can make it unreachable, as a lost server is.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public OnlineFixture(string databaseFile, IPreferenceStore? prefs = null, string? deviceId = null, bool isNetworkReachable = true,
        ICloudBackend? backend = null, string? secret = null)
    {
        Game = new TestGame(prefs: prefs ?? new MemoryPreferenceStore());
        // Set before the scene is built, because the components look at reachability when they
        // start; a later change does not make DataController subscribe.
        Game.IsNetworkReachable = isNetworkReachable;
        if (deviceId is not null)
        {
            // The id and the secret are files in the data folder, so they must be on disk before
            // the scene is built. When an argument is null no file is written here.
            File.WriteAllText(Path.Combine(Game.DataFolder, "device-id"), deviceId);
        }
        if (secret is not null)
        {
            File.WriteAllText(Path.Combine(Game.DataFolder, DeviceSecret.FileName), secret);
        }
        // A SwitchableBackend passed in is reused, so a test can share or prepare the switch. With
        // any other kind of backend the database talks to that one, and Backend is a separate
        // switch over databaseFile that does not steer it.
        Backend = backend as SwitchableBackend ?? new SwitchableBackend(new SqliteCloudBackend(databaseFile));
        // The database is given the engine's main-thread Post, which is why tests step frames
        // before they look for results.
        Database = new CloudDatabase(backend ?? Backend, Game.Engine.MainThread.Post, Game.Log);
        Messaging = new MessagingClient(Database, Game.DataFolder, Game.Log);
        Game.Engine.SetService(Database);
        Game.Engine.SetService(Messaging);
        Game.Build(Build);
        Game.Step();
    }

    public TestGame Game { get; }

    public SwitchableBackend Backend { get; }

    public CloudDatabase Database { get; }

    public MessagingClient Messaging { get; }

    /// <summary>
    /// The component properties are assigned in Build, which the constructor hands to Game.Build;
    /// null! only quiets the compiler until then.
    /// </summary>
    public LeaderBoardManager Board { get; private set; } = null!;

    public BaseCanvas Panel { get; private set; } = null!;

    public Toggle CircleTab { get; private set; } = null!;

    public Toggle HexagonTab { get; private set; } = null!;

    public LeaderBoardItem PlayerRow { get; private set; } = null!;

    public InforButtonController Profile { get; private set; } = null!;

    public InputField NameField { get; private set; } = null!;

    public TextLabel Counter { get; private set; } = null!;

    public TextLabel Welcome { get; private set; } = null!;

    public DataController Remote { get; private set; } = null!;

    public string DeviceId => Board.deviceID;

    /// <summary>This device's secret, as the game keeps it in its data folder.</summary>
    public string Secret => DeviceSecret.LoadOrCreate(Game.DataFolder, Game.Log);

    /// <summary>Steps frames until the leaderboard has read both boards <paramref name="times"/> times in all since <paramref name="since"/> log lines.</summary>
    public void WaitForReads(int times, int since = 0) =>
        Game.StepUntil(() => Game.LogLines.Skip(since).Count(l => l.Message == "Received values for Leaders.") >= times);

    /// <summary>The rows that show, top first, as (order, name, score, date).</summary>
    public List<(string Order, string Name, string Score, string Date)> ShownRows() =>
        [.. Board.listLeaderboardItems.Where(r => r.ActiveSelf).Select(r => Texts(r.GetComponent<LeaderBoardItem>()!))];

    /// <summary>
    /// Reads the labels and not the data behind them, so a test compares what the row displays.
    /// PlayerRow can be read the same way as a list row.
    /// </summary>
    public static (string Order, string Name, string Score, string Date) Texts(LeaderBoardItem item) =>
        (item.orderText.Text, item.nameText.Text, item.scoreText.Text, item.dateText.Text);

    /// <summary>Steps frames until the listeners have read both lists at least once.</summary>
    public OnlineFixture WaitForLists(Func<bool>? until = null)
    {
        // Each of the two boards logs this line once per read, so two lines are expected. The
        // count runs from the start of the log: after the first reads it passes at once, and
        // WaitForReads with its since argument is the one to wait for later reads.
        Func<bool> bothRead = () => Game.LogLines.Count(l => l.Message == "Received values for Leaders.") >= 2;
        Game.StepUntil(until ?? bothRead);
        Game.Step(2);
        return this;
    }

    public void Dispose()
    {
        // The game goes first, while the services its components use still exist; messaging goes
        // before the database it was built on.
        Game.Dispose();
        Messaging.Dispose();
        Database.Dispose();
    }

    private void Build(Scene scene)
    {
        var panelObject = scene.CreateObject("LeaderboardPanel");
        panelObject.AddComponent<CanvasGroup>();
        Panel = panelObject.AddComponent<BaseCanvas>();
        Panel.Hide(true);
        var content = scene.CreateObject("Content", panelObject);
        var group = panelObject.AddComponent<ToggleGroup>();
        CircleTab = scene.CreateObject("toggleCircleMode", panelObject).AddComponent<Toggle>();
        HexagonTab = scene.CreateObject("toggleHexagonMode", panelObject).AddComponent<Toggle>();
        CircleTab.Group = group;
        HexagonTab.Group = group;
        PlayerRow = Row(scene.CreateObject("PlayerRow", panelObject));

        Board = scene.CreateObject("LeaderBoardManager").AddComponent<LeaderBoardManager>();
        Board.panelLeaderboard = Panel;
        // List rows are made by the same Row method as PlayerRow, so both carry the same four
        // labels.
        Board.leaderboarItemTemplate = new ObjectTemplate("Row", root => Row(root));
        Board.leaderBoardContent = content;
        Board.playerItem = PlayerRow;
        Board.toggleCircleMode = CircleTab;
        // The listeners capture this local and not the property, so they stay bound to this very
        // component.
        var board = Board;
        CircleTab.OnValueChanged.AddListener(_ => board.OnChangeLeaderboardCircle(CircleTab));
        HexagonTab.OnValueChanged.AddListener(_ => board.OnChangeLeaderboardHexagon(HexagonTab));

        var popup = scene.CreateObject("NamePopup");
        var card = scene.CreateObject("ImageInfor", popup);
        NameField = card.AddComponent<InputField>();
        // The limit counts UTF-16 units while the counter counts visible characters, so a name
        // with an emoji can fill the field before the counter reaches 12/12.
        NameField.CharacterLimit = 12;
        Counter = scene.CreateObject("Counter", card).AddComponent<TextLabel>();
        Welcome = scene.CreateObject("Welcome").AddComponent<TextLabel>();
        // Starts hidden, so a test that finds the label active knows that the profile component
        // showed it.
        Welcome.GameObject.SetActive(false);
        Profile = scene.CreateObject("Profile").AddComponent<InforButtonController>();
        Profile.inforPopup = popup;
        Profile.ImageInfor = card;
        Profile.inputFieldGO = NameField;
        Profile.countCharacters = Counter;
        Profile.WelcomePlayerNameText = Welcome;
        var profile = Profile;
        NameField.OnValueChanged.AddListener(_ => profile.OnValueChange());
        // Closed only after its parts are created and wired; tests open it through
        // OnInforButtonClicked.
        popup.SetActive(false);

        Remote = scene.CreateObject("Online").AddComponent<DataController>();
        scene.CreateObject("Messaging").AddComponent<CloudMessagingController>();
    }

    private static LeaderBoardItem Row(GameObject root)
    {
        var item = root.AddComponent<LeaderBoardItem>();
        item.orderText = root.Scene.CreateObject("Order", root).AddComponent<TextLabel>();
        item.nameText = root.Scene.CreateObject("Name", root).AddComponent<TextLabel>();
        item.scoreText = root.Scene.CreateObject("Score", root).AddComponent<TextLabel>();
        item.dateText = root.Scene.CreateObject("Date", root).AddComponent<TextLabel>();
        return item;
    }
}
