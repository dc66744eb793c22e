/*
 * Runs the shared leaderboard tests of the base class against a SQLite file in a temp folder of
 * its own. Most tests here only give a base class method a name and a test attribute, while the
 * overrides supply what depends on SQLite: the address, old or malformed rows, and a look at the
 * rows set aside. Those rows are written and read over separate plain connections, past the
 * store's own checks. Two tests stand on their own: the queue of scores waiting for a check, and a
 * file with a newer layout.
 */
using Gyrex.Platform.Cloud;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using Microsoft.Data.Sqlite;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>The leaderboards' behaviour table on a real SQLite file, fresh for each test.</summary>
public sealed class SqliteBoardTests : BoardBehaviourTable
{
    private readonly string _folder = TempFolder.Create("boards");

    /// <summary>
    /// Inside this class the name hides System.IO.File, so file operations here need the full name.
    /// </summary>
    private string File => Path.Combine(_folder, "cloud.sqlite");

    protected override string FreshAddress() => "sqlite:" + File;

    [Fact]
    public void A_higher_score_replaces_the_entry_and_an_equal_or_lower_one_changes_nothing() => PostRule();

    [Fact]
    public void Equal_scores_rank_by_who_reached_them_first_and_a_read_brings_the_top_fifty_and_the_own_place() => TiesAndPlaces();

    [Fact]
    public void A_rename_reaches_both_boards_of_the_device_only() => Rename();

    [Fact]
    public void A_device_keeps_one_best_waiting_per_board_a_higher_one_replacing_it()
    {
        using var store = new SqliteCloudBackend(File);
        store.Open();
        Assert.Equal(PostOutcome.Checking, store.SubmitScore(Post("d", 10), new byte[500]));
        Assert.Equal(PostOutcome.Checking, store.SubmitScore(Post("d", 20), new byte[600]));
        // 15 would beat the first post but not the 20 now waiting, and the waiting one is what it
        // is measured against.
        Assert.Equal(PostOutcome.NotHigher, store.SubmitScore(Post("d", 15), new byte[700]));
        // A score of 5 is accepted because each board has its own waiting place; the 20 on the
        // other board does not count against it.
        Assert.Equal(PostOutcome.Checking, store.SubmitScore(Post("d", 5, board: Hexagon), new byte[10]));
        Assert.Equal(new SubmissionCounts(2, 0, 1), store.Counts());

        // The claim returns score 20 with its own 600 byte replay, so the later post replaced both
        // the score and the replay of the first.
        var first = store.Claim("v", TimeSpan.FromMinutes(1))!;
        Assert.Equal((Circle, 20, 600), (first.Board, first.Score, first.Replay.Length));
        Assert.True(store.MarkRejected(first.Id, "v", "score-differs"));
        Assert.Equal("score-differs", store.RejectionOf(first.Id));
        Assert.Equal(Hexagon, store.Claim("v", TimeSpan.FromMinutes(1))!.Board);
        // One submission was rejected and the other is still claimed for a minute, so nothing is
        // left to hand out, even to the same claimer.
        Assert.Null(store.Claim("v", TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void Places_are_right_on_either_side_of_every_range_of_scores() => PlacesAcrossTheRangeOfScores();

    [Theory]
    [MemberData(nameof(RefusedPosts))]
    public void The_store_refuses_a_post_out_of_bounds(string what, long score, string name, string date)
    {
        // The text only names the case in the test results. The discard keeps the parameter from
        // counting as unused.
        _ = what;
        RefusedPost(score, name, date);
    }

    [Fact]
    public void Names_of_every_script_and_the_cultures_date_separators_are_taken() => AcceptedNames();

    [Fact]
    public void A_device_must_present_its_secret_and_keep_to_a_pace() => SecretAndPace();

    [Fact]
    public void A_file_of_the_one_list_layout_moves_its_good_entries_and_keeps_the_malformed_aside() => MoveFromLayoutOne();

    [Fact]
    public void Rows_no_post_could_write_are_skipped_and_block_nobody() => HostileRows();

    [Fact]
    public void A_watched_board_hears_other_clients_and_a_flood_of_posts_costs_a_few_reads() => WatchedBoardHearsOthersAndFloodsCostLittle();

    [Fact]
    public void A_file_of_a_newer_layout_is_left_alone_and_says_so()
    {
        // Opening and closing a backend once creates the file with the current layout, so that
        // there is a version row to change.
        OpenBackend().Dispose();
        // One above the 3 this game knows, the smallest version that counts as newer.
        Execute("UPDATE cloud_schema SET version = 4");
        var client = Clients.Open();
        Assert.Equal(CloudStatus.UnavailableSchema, Wait(client.CheckStartupAsync()));
        Assert.Contains("layout version 4, newer than this game's 3", client.UnavailableReason);
    }

    protected override void SeedLayoutOne(string key, string json)
    {
        // May run on a file that already has these tables: they are kept, and the version table is
        // emptied first so that it ends with exactly one row, saying 1.
        Execute("""
            CREATE TABLE IF NOT EXISTS cloud_schema (version INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS nodes (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, version INTEGER NOT NULL, seq INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS messages (id INTEGER PRIMARY KEY AUTOINCREMENT, sender TEXT NOT NULL, data TEXT NOT NULL, posted TEXT NOT NULL);
            DELETE FROM cloud_schema;
            INSERT INTO cloud_schema VALUES (1);
            """);
        // The key is the table's primary key, so seeding the same key twice in one file fails
        // instead of overwriting.
        Execute("INSERT INTO nodes (key, value, version, seq) VALUES ($p0, $p1, 1, 1)", key, json);
    }

    /// <summary>
    /// Plants rows directly in the table, since a post with such content would be refused, and
    /// returns how many of them a reader meets and must skip.
    /// </summary>
    protected override int InsertHostileRows(string board)
    {
        const string insert = "INSERT INTO board_entries (board, device, score, name, date, reached) VALUES ($p0, $p1, $p2, $p3, $p4, 1)";
        // Seen at the top and skipped, one by one.
        Execute(insert, board, "h1", 950, "bell\u0007", "01/02/2026");
        // A byte array is bound as a BLOB, which SQLite stores as it is even in a text column, so
        // the reader finds bytes where it expects text.
        Execute(insert, board, "h2", 940, new byte[] { 0x41, 0xC3, 0x28, 0xFF }, "01/02/2026");
        Execute(insert, board, "h3", 930, "Date", "yesterday");
        Execute(insert, board, "h4", 920, "a name far too long to show", "01/02/2026");
        Execute(insert, board, "h5", 910, new byte[] { 0x41, 0x42 }, "01/02/2026");
        // Not scores at all (the column keeps text that is not a number): never ranked, never counted in a place.
        Execute(insert, board, "h6", "sixty", "Text", "01/02/2026");
        Execute(insert, board, "h7", double.PositiveInfinity, "Inf", "01/02/2026");
        Execute(insert, board, "h8", 1e300, "Huge", "01/02/2026");
        // It fits a long but lies above 2,147,483,647, the largest 32-bit integer.
        Execute(insert, board, "h9", 4_000_000_000L, "Past", "01/02/2026");
        // Counts h1 to h5, whose scores are proper numbers and rank at the top. The other four are
        // left out because their scores keep them from being ranked at all.
        return 5;
    }

    /// <summary>
    /// Turns an entry's score into text, as with h6 above. Such a row is never ranked, so it adds
    /// none to the rows met and skipped, hence 0.
    /// </summary>
    protected override int SpoilEntryOf(string board, string device)
    {
        Execute("UPDATE board_entries SET score = 'sixty' WHERE board = $p0 AND device = $p1", board, device);
        return 0;
    }

    protected override IReadOnlyList<(string Board, string Reason)> SetAside()
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        // No order is asked for, so callers must not rely on the order of the rows.
        command.CommandText = "SELECT board, reason FROM board_set_aside";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        return rows;
    }

    private SqliteConnection Connect()
    {
        // With pooling on, a disposed connection could keep the file open and get in the way of
        // deleting the folder. The caller owns the connection and must dispose it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Binds the values by position to $p0, $p1 and so on, so the SQL must use those names. The
    /// text may hold several statements, which run in turn.
    /// </summary>
    private void Execute(string sql, params object[] values)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue("$p" + i, values[i]);
        }
        command.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        // The base class lets go of what it holds first, as the folder can only be removed cleanly
        // once the file is no longer in use.
        base.Dispose();
        TempFolder.Delete(_folder);
    }
}
