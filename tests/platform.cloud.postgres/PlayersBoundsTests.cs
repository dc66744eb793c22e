/*
 * Checks the limits that the server itself puts on what players store and on how long their
 * sessions last, using direct backends instead of the game's asynchronous client. Each test has a
 * database of its own, created when Roles is first read; after that it changes limits as
 * administrator, acts in the player's role, and lets the verifier's role claim replays or end
 * sessions. Rows and Scalar then read the tables past the players' rights. Backends opened on the
 * way are collected in _owned and closed by Dispose.
 */
using Gyrex.Tests.Support.Cloud;
using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// What one player can make the shared server hold: waiting replays, and sessions that run or sit
/// in a transaction. Each is bounded by the owner, and no player can lift the bound for himself.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class PlayersBoundsTests(ServerFixture fixture) : IDisposable
{
    private readonly PostgresServer _server = fixture.Server;
    /// <summary>
    /// Used here for its log alone; the backends are opened straight from role addresses, so its
    /// own address is not needed.
    /// </summary>
    private readonly CloudClients _clients = new("unused", _ => PostgresCloudTests.ServerBackends());
    private readonly List<IDisposable> _owned = [];
    /// <summary>
    /// Creates nothing yet: the first read of Roles sets the database up, while Name can be read
    /// before it exists.
    /// </summary>
    private readonly GameDatabase _game = new(fixture.Server, new Log.GameLog());

    private GameRoles Roles => _game.Roles;

    private string Database => _game.Name;

    public void Dispose()
    {
        // Backends go first, as they were given the log that belongs to _clients.
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
        _clients.Dispose();
    }

    private PostgresCloudBackend Backend(string address)
    {
        var backend = new PostgresCloudBackend(CloudAddress.Parse(address, Path.GetTempPath()), _clients.Log);
        // Noted before Open, so a backend whose opening throws is still disposed.
        _owned.Add(backend);
        backend.Open();
        return backend;
    }

    [PostgresFact]
    public void A_device_keeps_one_best_waiting_per_board_and_a_higher_one_replaces_it_and_its_replay()
    {
        var player = Backend(Roles.Player);
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("d", 10), new byte[500]));
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("d", 20), new byte[600]));
        // 15 is measured against the waiting 20, though no verifier has checked that one yet. On
        // the other board 5 has no rival and is taken.
        Assert.Equal(PostOutcome.NotHigher, player.SubmitScore(BoardBehaviourTable.Post("d", 15), new byte[700]));
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("d", 5, board: BoardBehaviourTable.Hexagon), new byte[10]));

        // State 0 is waiting, 2 is out of the running. The replaced 10 keeps its row but loses its
        // 500 bytes, and the refused 15 leaves no row.
        Assert.Equal(
            [("Leaders", 10, 2, 0), ("Leaders", 20, 0, 600), ("LeadersHexagon", 5, 0, 10)],
            Rows<(string, int, short, int)>("SELECT board, score, state, octet_length(replay) FROM gyrex_submissions ORDER BY id", r => (r.GetString(0), r.GetInt32(1), r.GetInt16(2), r.GetInt32(3))));
        var verifier = Backend(Roles.Verifier);
        var first = verifier.Claim("v", TimeSpan.FromMinutes(1))!;
        Assert.Equal(20, first.Score);
        // A rejected replay is not kept either: its reason is.
        Assert.True(verifier.MarkRejected(first.Id, "v", "score-differs"));
        Assert.Equal(0, Scalar<int>($"SELECT octet_length(replay) FROM gyrex_submissions WHERE id = {first.Id}"));
        Assert.Equal("score-differs", verifier.RejectionOf(first.Id));
    }

    [PostgresFact]
    public void Replays_waiting_together_fill_only_the_room_the_owner_gives_them_and_a_refused_post_says_so()
    {
        // Reading Roles creates the database and its tables, which the UPDATE needs.
        _ = Roles;
        _server.Execute("UPDATE gyrex_board_limits SET waiting_replay_bytes = 1000", Database);
        var player = Backend(Roles.Player);
        // 600 of 1000 bytes are now taken; another 600 from device b would make 1200.
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("a", 10), new byte[600]));

        var refused = Assert.Throws<CloudException>(() => player.SubmitScore(BoardBehaviourTable.Post("b", 10), new byte[600]));
        Assert.Equal(CloudErrorCode.Refused, refused.Code);
        Assert.Contains("The leaderboard refused the post: the server holds as many replays waiting for their check as it has room for", refused.Message);
        // A device's own waiting replay makes no room against it: a higher best of its own still goes in.
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("a", 11), new byte[900]));

        // Once checked, the room is free again.
        var verifier = Backend(Roles.Verifier);
        var waiting = verifier.Claim("v", TimeSpan.FromMinutes(1))!;
        Assert.True(verifier.MarkVerified(waiting.Id, "v"));
        // Next to the 900 bytes of device a these 600 would not fit, so passing shows that a
        // verified replay no longer counts.
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("b", 10), new byte[600]));
    }

    [PostgresFact]
    public void A_new_name_reaches_the_best_that_waits_for_its_check_and_enters_the_board_with_it()
    {
        var player = Backend(Roles.Player);
        Assert.Equal(PostOutcome.Checking, player.SubmitScore(BoardBehaviourTable.Post("d", 30, name: "Before"), new byte[10]));
        // Device d has nothing on the board yet, so the 1 can come from nothing but the waiting
        // post.
        Assert.Equal(1, player.Rename("d", BoardBehaviourTable.SecretOf("d"), "After"));
        Assert.Equal("After", player.ReadChecking("Leaders", "d")!.Name);

        var verifier = Backend(Roles.Verifier);
        Assert.True(verifier.MarkVerified(verifier.Claim("v", TimeSpan.FromMinutes(1))!.Id, "v"));
        // Without an entry of its own the device yields default, (null, 0), and the comparison
        // fails instead of throwing.
        Assert.Equal(("After", 30), player.ReadBoard("Leaders", "d").Own is { } own ? (own.Name, own.Score) : default);
    }

    [PostgresFact]
    public void Sessions_of_players_past_the_owners_limits_are_ended_whatever_time_outs_they_set_and_a_game_that_idles_is_not()
    {
        _ = Roles;
        _server.Execute("UPDATE gyrex_session_limits SET statement_seconds = 1, transaction_seconds = 0, idle_in_transaction_seconds = 1, idle_seconds = 3", Database);
        using var running = _game.Player();
        // The player switches his own time-out off, so what ends him must be EndOverdueSessions
        // and not the session's setting.
        Execute(running, "SET statement_timeout = 0");
        // Runs on another thread because the statement blocks for as long as its session lives.
        var sleeping = Task.Run(() => Execute(running, "SELECT pg_sleep(60)"));
        using var holding = _game.Player();
        Execute(holding, "SET idle_in_transaction_session_timeout = 0; BEGIN; SELECT 1");
        using var idling = _game.Player();
        // A game's connections speak every few seconds while idle, as the game's own settings have them.
        using var game = _game.Player(keepAlive: 1);
        var verifier = Backend(Roles.Verifier);

        // 1.5 s is past both 1 s limits but short of the 3 s for idling, hence two sessions: the
        // sleeping one and the one sitting in a transaction.
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        Assert.Equal(2, verifier.EndOverdueSessions());
        Assert.True(SpinWait.SpinUntil(() => sleeping.IsCompleted, TimeSpan.FromSeconds(10)), "the sleeping statement went on");
        // 57P01 means that the session was terminated; a statement merely cancelled would report
        // 57014.
        Assert.Equal("57P01", Assert.IsType<PostgresException>(sleeping.Exception!.InnerException).SqlState);
        Assert.ThrowsAny<Exception>(() => Execute(holding, "SELECT 1"));

        // About 4 s since `idling` last spoke, past its 3 s. The `game` connection has sent a
        // keepalive every second, so it is not counted.
        Thread.Sleep(TimeSpan.FromSeconds(2.5));
        Assert.Equal(1, verifier.EndOverdueSessions());
        Assert.ThrowsAny<Exception>(() => Execute(idling, "SELECT 1"));
        Execute(game, "SELECT 1");
    }

    [PostgresFact]
    public void Tables_of_the_third_layout_keep_the_highest_waiting_best_of_each_device_when_migrated()
    {
        _ = Roles;
        // The fourth layout's additions taken away again: the tables as the third layout left them, with what it let pile up.
        _server.Execute("""
            DROP INDEX gyrex_submissions_one_waiting;
            DROP FUNCTION gyrex_end_overdue_sessions(), gyrex_apply_bound_grants();
            DROP TABLE gyrex_session_limits;
            ALTER TABLE gyrex_board_limits DROP COLUMN waiting_replay_bytes;
            UPDATE gyrex_schema SET version = 3;
            INSERT INTO gyrex_submissions (board, device, score, name, date, replay) VALUES
                ('Leaders', 'd', 10, 'n', '01/01/2026', '\x0102'), ('Leaders', 'd', 30, 'n', '01/01/2026', '\x0304'),
                ('Leaders', 'd', 20, 'n', '01/01/2026', '\x05'), ('LeadersHexagon', 'd', 7, 'n', '01/01/2026', '\x06');
            """, Database);

        using (var owner = new PostgresCloudBackend(CloudAddress.Parse(Roles.Owner, Path.GetTempPath()), _clients.Log))
        {
            // Migrate returns the layout it found, 3 here, as it returns 0 for a new database.
            Assert.Equal(3, owner.Migrate());
        }

        // The 30 stays with its 2 bytes, while 10 and 20 go to state 2 and lose theirs, although
        // 20 was inserted last. The 7 is alone on its board and stays.
        Assert.Equal(
            [(10, 2, 0), (30, 0, 2), (20, 2, 0), (7, 0, 1)],
            Rows<(int, short, int)>("SELECT score, state, octet_length(replay) FROM gyrex_submissions ORDER BY id", r => (r.GetInt32(0), r.GetInt16(1), r.GetInt32(2))));
        Assert.Equal(PostgresCloudBackend.Layout, Scalar<int>("SELECT version FROM gyrex_schema"));
    }

    private static void Execute(NpgsqlConnection connection, string sql) => GameDatabase.Execute(connection, sql);

    /// <summary>
    /// The cast unboxes without converting, so T must be the exact type the driver returns, int for
    /// an integer column; a query without rows makes it throw.
    /// </summary>
    private T Scalar<T>(string sql)
    {
        using var admin = _game.Admin();
        using var command = new NpgsqlCommand(sql, admin);
        return (T)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Reads everything before the connection closes; `row` must copy its values out, as the reader
    /// moves on after each call.
    /// </summary>
    private List<T> Rows<T>(string sql, Func<NpgsqlDataReader, T> row)
    {
        using var admin = _game.Admin();
        using var command = new NpgsqlCommand(sql, admin);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(row(reader));
        }
        return rows;
    }
}
