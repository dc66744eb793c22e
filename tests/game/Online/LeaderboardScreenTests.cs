/*
 * Checks what the leaderboard screen shows: number and date texts, the rows of each board, this
 * device's own row, and the state of a board that is loading, offline or refused. Most tests seed
 * a SQLite file as other devices, start a client on it, step until its lists have arrived, then
 * open the screen and read the row texts. PostAs puts a score straight on the board, whereas a
 * score added through the client waits for verification. The failure tests swap the backend for
 * one that blocks, is down or refuses to open.
 */
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using static Gyrex.Game.Tests.Online.CloudSeed;

namespace Gyrex.Game.Tests.Online;

public sealed class LeaderboardScreenTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, as xUnit creates an instance per test, so boards do not mix.
    /// </summary>
    private readonly string _folder = TempFolder.Create("board");

    private string File => Path.Combine(_folder, "cloud.sqlite");

    public void Dispose() => TempFolder.Delete(_folder);

    /// <summary>
    /// A single digit gets a leading zero, and dots split the thousands whatever the machine's
    /// culture: 5 reads 05 and 1234567 reads 1.234.567.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "05")]
    [InlineData(42, "42")]
    [InlineData(1234, "1.234")]
    [InlineData(1234567, "1.234.567")]
    public void Scores_read_with_dot_groups_and_at_least_two_digits(int score, string text) =>
        Assert.Equal(text, LeaderboardText.Score(score));

    [Fact]
    public void Positions_and_dates_read_as_on_every_device()
    {
        Assert.Equal("1.", LeaderboardText.Order(1));
        Assert.Equal("57.", LeaderboardText.Order(57));
        // Day, month, year in both cases, so 5 March is 05/03; only the separator follows the
        // culture.
        Assert.Equal("05/03/2021", LeaderboardText.Date(new DateTime(2021, 3, 5), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("05.03.2021", LeaderboardText.Date(new DateTime(2021, 3, 5), System.Globalization.CultureInfo.GetCultureInfo("de-DE")));
    }

    [Fact]
    public void Rows_no_post_could_write_are_left_out_with_one_warning_a_read_and_the_log_has_a_line_per_entry_received()
    {
        PostAs(File, "high", 900, name: "High");
        PostAs(File, "low", 3, name: "Low");
        // Written by plain SQL because these rows must skip the checks a post goes through.
        const string insert = "INSERT INTO board_entries (board, device, score, name, date, reached) VALUES ('Leaders', $p0, $p1, $p2, $p3, 0)";
        Execute(File, insert, "bell", 800, "bell\u0007", "01/02/2026");
        Execute(File, insert, "bytes", 700, new byte[] { 0xC3, 0x28 }, "01/02/2026");
        Execute(File, insert, "date", 600, "Date", "someday");
        Execute(File, insert, "word", "many", "Word", "01/02/2026");
        Execute(File, insert, "inf", double.PositiveInfinity, "Inf", "01/02/2026");
        // These score 10 to 129, so M119 with 129 and M118 with 128 follow High, and Low with 3
        // falls far below the 50 rows read.
        for (var i = 0; i < 120; i++)
        {
            PostAs(File, "many" + i, 10 + i, name: "M" + i);
        }
        using var f = new OnlineFixture(File).WaitForLists();

        Assert.Equal(["High", "M119", "M118"], f.Board.EntriesOf(GameMode.Circle).Take(3).Select(e => e.name));
        Assert.Equal(50, f.Board.EntriesOf(GameMode.Circle).Count);
        // Five bad rows are planted, but the single warning reports three; a change in which kinds
        // are read and counted shows up here.
        var warning = Assert.Single(f.Game.Capture.Find(LogLevel.Warning, "could not be read"));
        Assert.Contains("Leaders: 3 stored entries", warning.Message);
        // One line for each of the 50 entries also shows that the list was received once.
        Assert.Equal(50, f.Game.LogLines.Count(l => l.Message.StartsWith("Leaders entry : ", StringComparison.Ordinal)));
        Assert.Equal(0, f.Game.Capture.Count(LogLevel.Error));
    }

    [Fact]
    public void With_60_entries_the_rows_show_the_top_50_and_this_device_57th_only_in_its_own_row_and_an_empty_one_where_it_has_none()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        // Entry i scores 1000 - 10 × i. This device is i = 56, so it has 440 points and place 57;
        // the last row shown is i = 49 with 510.
        for (var i = 0; i < 60; i++)
        {
            PostAs(File, i == 56 ? f.DeviceId : $"d{i}", 1000 - (i * 10), name: $"P{i}", secret: i == 56 ? f.Secret : null);
        }
        PostAs(File, "x", 3, name: "X", board: Hexagon);
        // The board stores this device as P56, so finding Me in its own row proves that the local
        // name is used.
        f.Game.Prefs.SetString("PlayerName", "Me");
        f.WaitForLists(() => f.Board.EntriesOf(GameMode.Circle).Count == 50 && f.Board.EntriesOf(GameMode.HexCircle).Count == 1);

        f.Board.OnShowLeaderboard();
        var rows = f.ShownRows();
        Assert.Equal(50, rows.Count);
        Assert.Equal(("1.", "P0", "1.000", "01/02/2026"), rows[0]);
        Assert.Equal(("50.", "P49", "510", "01/02/2026"), rows[49]);
        Assert.DoesNotContain(rows, r => r.Name == "Me");
        Assert.Equal(("57.", "Me", "440", "01/02/2026"), OnlineFixture.Texts(f.PlayerRow));

        f.HexagonTab.IsOn = true;
        Assert.Equal([("1.", "X", "03", "01/02/2026")], f.ShownRows());
        // This device has no hexagon entry, so the own row must be emptied and not keep the circle
        // texts.
        Assert.Equal(("", "", "", ""), OnlineFixture.Texts(f.PlayerRow));
        // Other players' identifiers do not reach the client: an entry carries either an empty one
        // or this device's.
        Assert.DoesNotContain(f.Board.EntriesOf(GameMode.Circle), e => e.deviceID.Length > 0 && e.deviceID != f.DeviceId);
    }

    [Fact]
    public void A_best_waiting_for_its_check_shows_marked_in_its_own_row_at_its_place_and_nowhere_else_until_verified()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        PostAs(File, "a", 50, name: "A");
        PostAs(File, "b", 30, name: "B");
        f.Game.Prefs.SetString("PlayerName", "Me");
        // Goes through the client, so unlike the two posts above it waits for its check. 40 lies
        // between 50 and 30, hence place 2.
        f.Board.AddScore(40, GameMode.Circle);
        f.WaitForLists(() => f.Game.HasLog(Gyrex.Platform.Log.LogLevel.Info, "shows as checking"));
        // The board rows and the own row can arrive in different frames, so both are waited for.
        f.Game.StepUntil(() => f.Board.EntriesOf(GameMode.Circle).Count == 2 && OwnRowReads(f, "checking"));

        f.Board.OnShowLeaderboard();
        Assert.Equal([("1.", "A", "50", "01/02/2026"), ("2.", "B", "30", "01/02/2026")], f.ShownRows());
        // B is also shown as 2. above, because an unchecked best takes no place on the board
        // itself.
        Assert.Equal(("2.", "Me", "40", "checking"), OnlineFixture.Texts(f.PlayerRow));
        // Reads the file as another device would: it gets the two verified entries and nothing
        // about the waiting one.
        using (var other = new SqliteCloudBackend(File))
        {
            other.Open();
            Assert.Equal(2, other.ReadBoard(Circle, "someone else").Top.Count);
            Assert.Null(other.ReadChecking(Circle, "someone else"));
        }

        VerifyAll(File);
        // The client is told nothing by the test; it has to pick up the verified entry from the
        // file by itself.
        f.Game.StepUntil(() => f.Board.EntriesOf(GameMode.Circle).Count == 3);
        f.Board.OnShowLeaderboard();
        Assert.Equal(("2.", "Me", "40"), (f.ShownRows()[1].Order, f.ShownRows()[1].Name, f.ShownRows()[1].Score));
        Assert.NotEqual("checking", OnlineFixture.Texts(f.PlayerRow).Date);
    }

    /// <summary>
    /// Reopens the screen on each call so that the row is drawn from current data. As a wait
    /// condition it therefore has a side effect: the leaderboard stays open.
    /// </summary>
    private static bool OwnRowReads(OnlineFixture f, string date)
    {
        f.Board.OnShowLeaderboard();
        return OnlineFixture.Texts(f.PlayerRow).Date == date;
    }

    [Fact]
    public void Equal_scores_show_in_the_order_they_were_reached()
    {
        PostAs(File, "first", 50, name: "First");
        PostAs(File, "second", 50, name: "Second");
        PostAs(File, "top", 60, name: "Top");
        // Posted after Top but level with First and Second, so it must come last of the three.
        PostAs(File, "third", 50, name: "Third");
        using var f = new OnlineFixture(File).WaitForLists();
        f.Board.OnShowLeaderboard();
        Assert.Equal(["Top", "First", "Second", "Third"], f.ShownRows().Select(r => r.Name));
    }

    [Fact]
    public void This_device_shows_its_local_name_and_a_post_by_another_player_shows_while_the_screen_is_open()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        PostAs(File, f.DeviceId, 20, name: "Stored", secret: f.Secret);
        PostAs(File, "rival", 10, name: "Rival");
        // Characters outside ASCII, one of them a surrogate pair, check that the name reaches the
        // row whole.
        f.Game.Prefs.SetString("PlayerName", "名前😀");
        f.WaitForLists(() => f.Board.EntriesOf(GameMode.Circle).Count == 2);
        f.Board.OnShowLeaderboard();
        Assert.Equal([("1.", "名前😀", "20", "01/02/2026"), ("2.", "Rival", "10", "01/02/2026")], f.ShownRows());

        // 30 beats this device's 20, so the two swap places. The screen is not reopened, so the
        // rows must refresh on their own.
        PostAs(File, "rival", 30, name: "Rival");
        f.Game.StepUntil(() => f.ShownRows()[0].Name == "Rival");
        Assert.Equal(("2.", "名前😀", "20", "01/02/2026"), OnlineFixture.Texts(f.PlayerRow));
    }

    [Fact]
    public void A_start_up_check_that_fails_is_one_error_line_the_frames_go_on_and_a_best_waits()
    {
        using var f = new OnlineFixture(File, backend: new RefusingBackend());
        // Each component hears its own check's answer in a frame of its own: wait for both answers.
        f.Game.StepUntil(() => f.Board.dependencyStatus != CloudStatus.UnavailableOther && f.Remote.dependencyStatus != CloudStatus.UnavailableOther);
        // Ten more frames give a second error line time to appear before the lines are counted.
        f.Game.Step(10);
        // The leaderboard and the remote values each run the check; the failure is said once.
        Assert.Single(f.Game.Capture.Find(LogLevel.Error, "Could not resolve all cloud database dependencies: UnavailableAccess"));
        Assert.Equal(1, f.Game.Capture.Count(LogLevel.Error));
        Assert.Equal(CloudStatus.UnavailableAccess, f.Board.dependencyStatus);
        Assert.Equal(CloudStatus.UnavailableAccess, f.Remote.dependencyStatus);
        // With no usable server the score must go to the preferences, as 12 under the circle
        // board's pending key.
        f.Board.AddScore(12, GameMode.Circle);
        f.Game.Step(10);
        Assert.Equal(12, f.Game.Prefs.GetInt(PendingScores.KeyOf("Leaders")));
        Assert.Empty(f.Board.EntriesOf(GameMode.Circle));
    }

    [Fact]
    public void An_empty_list_counts_as_read_only_once_the_board_has_answered()
    {
        // Declared outside the fixture so that it outlives the backend that waits on it.
        using var gate = new ManualResetEventSlim(false);
        using (var f = new OnlineFixture(File, backend: new SwitchableBackend(new SqliteCloudBackend(File)) { OpenGate = gate }))
        {
            // The gate holds Open back, so after 20 frames the list is empty but must still read
            // as Loading.
            f.Game.Step(20);
            Assert.Equal(BoardState.Loading, f.Board.StateOf(GameMode.Circle));
            gate.Set();
            f.Game.StepUntil(() => f.Board.StateOf(GameMode.Circle) == BoardState.Read && f.Board.StateOf(GameMode.HexCircle) == BoardState.Read);
            Assert.Empty(f.Board.EntriesOf(GameMode.Circle));
        }

        // A server away at the start: the check passes (the client keeps trying), the board waits for the connection.
        var away = new SwitchableBackend(new SqliteCloudBackend(File)) { IsDown = true };
        using (var f = new OnlineFixture(File, backend: away))
        {
            // A server that is down moves the board from Loading to Offline, and it must reach
            // Read without a restart once the server is back.
            f.Game.StepUntil(() => f.Board.StateOf(GameMode.Circle) != BoardState.Loading);
            Assert.Equal(BoardState.Offline, f.Board.StateOf(GameMode.Circle));
            away.IsDown = false;
            f.Game.StepUntil(() => f.Board.StateOf(GameMode.Circle) == BoardState.Read);
        }

        using (var f = new OnlineFixture(File, backend: new RefusingBackend()))
        {
            // UnavailableOther is the status before the check has answered, so leaving it means
            // the refusal has arrived.
            f.Game.StepUntil(() => f.Board.dependencyStatus != CloudStatus.UnavailableOther);
            Assert.Equal(BoardState.Unreachable, f.Board.StateOf(GameMode.HexCircle));
        }
    }

    /// <summary>A server that refuses the game's user: nothing waiting would mend it.</summary>
    private sealed class RefusingBackend : ICloudBackend
    {
        public string DisplayAddress => "test:refusing";

        public TransactionStrategy Strategy => TransactionStrategy.Locked;

        public Action? Wake { get; set; }

        /// <summary>
        /// The status given here is the one the components report as their dependencyStatus.
        /// </summary>
        public void Open() => throw new CloudStartupException(CloudStatus.UnavailableAccess, "the password was refused");

        /// <summary>
        /// Throws like the other board and tree calls below: after a refused Open the client should
        /// not get this far, and a call would show as an exception.
        /// </summary>
        public StoredRow Read(string key) => throw new NotSupportedException();

        public IReadOnlyList<StoredRow> ReadAll() => throw new NotSupportedException();

        public StoredRow Write(string key, string json) => throw new NotSupportedException();

        public bool TryReplace(string key, long expectedVersion, string json, out StoredRow current) => throw new NotSupportedException();

        public StoredRow UpdateLocked(string key, Func<StoredRow, string?> update) => throw new NotSupportedException();

        /// <summary>
        /// Reports nothing new instead of throwing, as the message reads and ReadChecking do, so
        /// asking for news is not a failure in itself.
        /// </summary>
        public BackendChanges TakeChanges() => BackendChanges.None;

        public long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => throw new NotSupportedException();

        public IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit) => [];

        public long LastMessageId() => 0;

        public BoardRead ReadBoard(string board, string deviceId) => throw new NotSupportedException();

        public PostOutcome PostScore(ScorePost post) => throw new NotSupportedException();

        public PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay) => throw new NotSupportedException();

        public BoardEntry? ReadChecking(string board, string deviceId) => null;

        public int Rename(string deviceId, string secret, string name) => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
