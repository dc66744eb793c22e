/*
 * Checks that the players' database role can do no more than the game needs, even for someone who
 * writes his own SQL. Reading Roles creates a database for the test; _clients then opens honest
 * games on the role addresses, while _game.Player gives a raw connection for typed statements and
 * _game.Admin one for looking at catalogs. Most tests first let an honest game post, then act by
 * hand, then see that the game still works. A post reaches the board after a verifier has marked
 * it, which PostVerified takes care of.
 */
using Gyrex.Platform.Messaging;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using Npgsql;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// The server set up as README says (the setup script, then the owner's migration), and a player
/// who holds the players' credentials and types SQL by hand: whatever he tries is refused, and
/// honest games go on posting and hearing each other.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class PlayersRoleTests(ServerFixture fixture) : IDisposable
{
    private readonly PostgresServer _server = fixture.Server;
    /// <summary>
    /// The default address is not used: every Open in these tests names the address of the role it
    /// plays.
    /// </summary>
    private readonly CloudClients _clients = new("unused", _ => PostgresCloudTests.ServerBackends());
    /// <summary>
    /// Sets up nothing until Roles, Player or Admin needs it; Player goes through Roles, so it may
    /// come first.
    /// </summary>
    private readonly GameDatabase _game = new(fixture.Server, new Log.GameLog());

    private GameRoles Roles => _game.Roles;

    /// <summary>
    /// Gives the name without creating the database, so a test that uses it in SQL must have read
    /// Roles or opened a client before.
    /// </summary>
    private string Database => _game.Name;

    public void Dispose() => _clients.Dispose();

    /// <summary>A post as the game makes it (with its replay, here an empty one), then marked verified by the verifiers' role: what reaches the board.</summary>
    private PostOutcome PostVerified(CloudDatabase player, ScorePost post)
    {
        // A submitted score merely waits, which the server answers with Checking. Anything else,
        // such as NotHigher, goes back to the caller as it is, since there is nothing to verify.
        var outcome = Wait(player.SubmitScoreAsync(post, Array.Empty<byte>()));
        if (outcome != PostOutcome.Checking)
        {
            return outcome;
        }
        using var verifier = new PostgresCloudBackend(CloudAddress.Parse(Roles.Verifier, Path.GetTempPath()), _clients.Log);
        verifier.Open();
        // Each Claim hands out one waiting post, and null ends the loop, so all that waits is
        // verified, not just this post. MarkVerified must give the same verifier name as the
        // claim.
        while (verifier.Claim("test", TimeSpan.FromMinutes(1)) is { } waiting)
        {
            verifier.MarkVerified(waiting.Id, "test");
        }
        // Written is this helper's own answer, given once the queue is empty; tests that care
        // about the board read it back.
        return PostOutcome.Written;
    }

    /// <summary>Statements as a player would type them into psql with the players' credentials, each with the error it must meet.</summary>
    public static TheoryData<string, string> Attacks => new()
    {
        { "INSERT INTO gyrex_board_entries VALUES ('Leaders', 'mine', 2147483647, 'King', '01/01/2026', 0)", "42501" },
        { "UPDATE gyrex_board_entries SET score = 1", "42501" },
        { "DELETE FROM gyrex_board_entries", "42501" },
        { "TRUNCATE gyrex_board_entries", "42501" },
        { "SELECT device FROM gyrex_board_entries", "42501" },
        { "SELECT device, secret_hash FROM gyrex_devices", "42501" },
        { "UPDATE gyrex_devices SET secret_hash = '\\x00'", "42501" },
        { "UPDATE gyrex_board_limits SET posts_per_second = 1000000", "42501" },
        { "UPDATE gyrex_schema SET version = 99", "42501" },
        { "DELETE FROM gyrex_schema", "42501" },
        { "BEGIN; LOCK TABLE gyrex_board_entries IN ACCESS EXCLUSIVE MODE", "42501" },
        { "BEGIN; LOCK TABLE gyrex_schema IN ACCESS EXCLUSIVE MODE", "42501" },
        { "BEGIN; LOCK TABLE gyrex_nodes IN ROW SHARE MODE", "42501" },
        { "UPDATE gyrex_nodes SET value = '1e400'", "42501" },
        { "INSERT INTO gyrex_nodes VALUES ('BannerAndroid', '\"evil\"', 1)", "42501" },
        { "INSERT INTO gyrex_messages (id, sender, data) VALUES (999999999, 'fake', '{}')", "42501" },
        { "SELECT setval('gyrex_messages_id_seq', 999999999)", "42501" },
        { "SELECT gyrex_post_message('fake operator', '{}')", "42501" },
        { "SELECT gyrex_admit('someone', 'ssssssssssssssssssssssssssssssssssss')", "42501" },
        { "SELECT gyrex_apply_grants()", "42501" },
        { "SELECT gyrex_post_score('Leaders', 'mine', 'ssssssssssssssssssssssssssssssssssss', 2000000000, 'King', '01/01/2026')", "42501" },
        { "SELECT * FROM gyrex_claim_submission('me', 60)", "42501" },
        { "SELECT gyrex_mark_submission(1, 'me', true, NULL)", "42501" },
        { "UPDATE gyrex_submissions SET state = 1", "42501" },
        { "SELECT replay FROM gyrex_submissions", "42501" },
        { "CREATE TABLE gyrex_board_entries_2 (x int)", "42501" },
        { "CREATE FUNCTION gyrex_layout(x int) RETURNS int LANGUAGE sql AS 'SELECT 3'", "42501" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 2147483648, 'Big', '01/01/2026', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 0, 'Zero', '01/01/2026', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', CAST(1e400 AS bigint), 'Inf', '01/01/2026', ''::bytea)", "22003" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 10, E'\\u202Eevil', '01/01/2026', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 10, E'\\uD800', '01/01/2026', ''::bytea)", "42601" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 10, 'a name much too long', '01/01/2026', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('Leaders', 'new', 'ssssssssssssssssssssssssssssssssssss', 10, 'Date', '{\"nested\": [[[[1]]]]}', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('OtherBoard', 'new', 'ssssssssssssssssssssssssssssssssssss', 10, 'Board', '01/01/2026', ''::bytea)", "GX001" },
        { "SELECT gyrex_submit_score('Leaders', 'honest', 'thieves-guess-at-the-secret-xxxxxxxxxxx', 2000000000, 'Thief', '01/01/2026', ''::bytea)", "GX004" },
        { "SELECT gyrex_rename('honest', 'thieves-guess-at-the-secret-xxxxxxxxxxx', 'Thief')", "GX004" },
        // All players share one role, which PostgreSQL would let end, cancel and locate each other's sessions.
        { "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE usename = current_user AND pid <> pg_backend_pid()", "42501" },
        { "SELECT pg_terminate_backend(s.pid) FROM pg_stat_get_activity(NULL) s WHERE s.usesysid = current_user::regrole AND s.pid <> pg_backend_pid()", "42501" },
        { "SELECT pg_cancel_backend(s.pid) FROM pg_stat_get_activity(NULL) s WHERE s.usesysid = current_user::regrole AND s.pid <> pg_backend_pid()", "42501" },
        { "SELECT client_addr FROM pg_stat_activity", "42501" },
        // The lock the owner's migration takes, held for good, would stall it.
        { "SELECT pg_advisory_lock(113771307956225)", "42501" },
        { "BEGIN; SELECT pg_try_advisory_xact_lock(113771307956225)", "42501" },
        { "SELECT pg_stat_get_backend_client_addr(b), pg_stat_get_backend_client_port(b), pg_stat_get_backend_activity(b) FROM pg_stat_get_backend_idset() b", "42501" },
        // What a role may do to itself or keep on the server with no table right.
        { "ALTER ROLE gyrex_player CONNECTION LIMIT -1", "42501" },
        { "ALTER ROLE gyrex_player VALID UNTIL '2000-01-01'", "42501" },
        { "SELECT lo_from_bytea(0, '\\x00'::bytea)", "42501" },
        { "SELECT lo_create(0)", "42501" },
        { "CREATE TEMP TABLE hoard (x bytea)", "42501" },
        { "CREATE SCHEMA hoard", "42501" },
        { "BEGIN; PREPARE TRANSACTION 'held'", "55000" },
        { "UPDATE gyrex_session_limits SET statement_seconds = 0", "42501" },
        { "UPDATE gyrex_board_limits SET waiting_replay_bytes = 9223372036854775807", "42501" },
        { "SELECT gyrex_end_overdue_sessions()", "42501" },
    };

    /// <summary>
    /// The codes show where a statement is stopped. 42501 is a missing right. GX001 and GX004 come
    /// from the game's own functions, for a value out of bounds (2147483648 is one past the largest
    /// int) and for a wrong secret. 22003 is a cast that overflows before the function runs, 42601
    /// a lone surrogate the parser turns down, 55000 prepared transactions switched off on the
    /// server.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(Attacks))]
    public void Every_attack_of_a_player_with_psql_is_refused_and_honest_posts_still_go_through(string sql, string sqlState)
    {
        var honest = _clients.Open(Roles.Player);
        // Comes first so that the device "honest" exists with its own secret; the statements that
        // guess at that secret need it to be refused with GX004.
        Assert.Equal(PostOutcome.Written, PostVerified(honest, BoardBehaviourTable.Post("honest", 100)));

        // Closing the connection ends any transaction that a statement starting with BEGIN has
        // left open, before the honest game posts again.
        using (var attacker = _game.Player())
        {
            var refused = Assert.Throws<PostgresException>(() => Execute(attacker, sql));
            Assert.Equal(sqlState, refused.SqlState);
        }

        // The score must rise from 100 to 101, as a post that is no higher would not be taken.
        Assert.Equal(PostOutcome.Written, PostVerified(honest, BoardBehaviourTable.Post("honest", 101)));
        var read = Wait(honest.ReadBoardAsync("Leaders", "honest"));
        // One entry and no more: no row was slipped in, removed or altered, and the honest name
        // and score stand.
        Assert.Equal([("p honest", 101)], read.Top.Select(e => (e.Name, e.Score)));
    }

    [PostgresFact]
    public void Session_defaults_a_player_gives_the_shared_role_do_not_reach_other_games()
    {
        _ = Roles;
        using (var attacker = _game.Player())
        {
            // Only this test's database: other tests share the server and its roles.
            foreach (var setting in new[] { "default_transaction_read_only = on", "statement_timeout = 1", "lock_timeout = 1", "idle_session_timeout = 1",
                "search_path = nowhere", "default_transaction_isolation = serializable", "idle_in_transaction_session_timeout = 1" })
            {
                // The setting is put into the text because ALTER ROLE takes no parameters for it.
                // It succeeds, since PostgreSQL lets a role change its own defaults.
                Execute(attacker, $"ALTER ROLE gyrex_player IN DATABASE {Database} SET {setting}");
            }
        }

        // Role defaults are read when a session starts, so the honest client has to open after
        // they were set, or the test would prove nothing.
        var honest = _clients.Open(Roles.Player);
        // Any one of several defaults would be enough to break this post: read-only transactions
        // forbid the write, and a time-out of 1 is a millisecond.
        Assert.Equal(PostOutcome.Written, PostVerified(honest, BoardBehaviourTable.Post("honest", 100)));
        Assert.Equal(1, Wait(honest.RenameAsync("honest", BoardBehaviourTable.SecretOf("honest"), "Renamed")));
        Assert.Equal([("Renamed", 100)], Wait(honest.ReadBoardAsync("Leaders", "honest")).Top.Select(e => (e.Name, e.Score)));

        // The setup script, run again, clears them all the same.
        GameRoles.RunScript(_server, Database);
        // The count takes in the role's settings in every database and those tied to none, not
        // just the ones made above.
        Assert.Equal(0L, CountAsAdmin($"SELECT count(*) FROM pg_db_role_setting s JOIN pg_roles r ON r.oid = s.setrole WHERE r.rolname = 'gyrex_player'"));
    }

    [PostgresFact]
    public void A_player_reads_the_board_only_through_its_function_which_names_no_device()
    {
        var honest = _clients.Open(Roles.Player);
        PostVerified(honest, BoardBehaviourTable.Post("device-one", 50));
        using var attacker = _game.Player();
        using var command = new NpgsqlCommand("SELECT * FROM gyrex_read_board('Leaders', 'someone')", attacker);
        using var reader = command.ExecuteReader();
        // Column names are known before the first Read. Comparing the whole list means that a
        // column added later, such as the device, fails here.
        var columns = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToList();
        Assert.Equal(["is_top", "place", "name", "score", "date", "is_mine"], columns);
        Assert.True(reader.Read());
        // Column 5 is is_mine: the board was asked for as "someone", and the one entry belongs to
        // device-one.
        Assert.False(reader.GetBoolean(5));
    }

    [PostgresFact]
    public void A_failed_post_for_another_device_left_open_in_a_transaction_does_not_hold_up_that_device()
    {
        var honest = _clients.Open(Roles.Player);
        // The victim needs an entry and a secret first, so that the call below fails on the secret
        // and not on an unknown device.
        PostVerified(honest, BoardBehaviourTable.Post("victim", 10));
        using var attacker = _game.Player();
        // Sent on its own so that the transaction outlasts the failing call; in PostgreSQL it then
        // stays aborted until a ROLLBACK.
        Execute(attacker, "BEGIN");
        Assert.Throws<PostgresException>(() => Execute(attacker,
            "SELECT gyrex_submit_score('Leaders', 'victim', 'wrong-secret-wrong-secret-wrong-secret', 99, 'Thief', '01/01/2026', '\\x'::bytea)"));
        // The attacker's transaction stays open (and aborted) while the victim posts.
        Assert.Equal(PostOutcome.Written, PostVerified(honest, BoardBehaviourTable.Post("victim", 11)));
        // Has to come after the victim's post: ended earlier, the transaction could not have held
        // anything up.
        Execute(attacker, "ROLLBACK");
    }

    [PostgresFact]
    public void A_rename_left_open_in_a_transaction_holds_up_nobody_else_and_the_change_is_still_announced()
    {
        var honest = _clients.Open(Roles.Player);
        // Both devices need a board entry, as a rename with nothing to change would take no lock
        // and announce nothing.
        PostVerified(honest, BoardBehaviourTable.Post("attacker", 10));
        PostVerified(honest, BoardBehaviourTable.Post("victim", 20));
        var announced = 0;
        using var listener = _game.Player();
        // Npgsql raises this while the connection is being read, here inside listener.Wait below.
        listener.Notification += (_, e) => Interlocked.Increment(ref announced);
        // Must come before the renames, since PostgreSQL does not deliver notifications sent
        // before a session listens.
        Execute(listener, "LISTEN gyrex_boards");
        using var attacker = _game.Player();
        Execute(attacker, "BEGIN");
        // Made with the right secret, so it succeeds and keeps its locks until the transaction
        // ends.
        Execute(attacker, $"SELECT gyrex_rename('attacker', '{BoardBehaviourTable.SecretOf("attacker")}', 'Squatter')");

        // The attacker's transaction stays open, holding whatever his rename took, while the victim renames.
        var started = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(1, Wait(honest.RenameAsync("victim", BoardBehaviourTable.SecretOf("victim"), "Renamed")));
        // Success alone would not tell a free rename from one that waited a while and then gave up
        // on a lock, so the time is bounded too.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(4), $"the rename waited {started.Elapsed.TotalSeconds:0.0} s for the attacker");
        // Wait(100) lets the connection take in notifications for up to 100 ms a turn. PostgreSQL
        // sends them at commit, so the rename still open cannot be the one counted.
        Assert.True(SpinWait.SpinUntil(() => { listener.Wait(100); return announced > 0; }, TimeSpan.FromSeconds(10)), "the rename was not announced");
        Execute(attacker, "ROLLBACK");
    }

    [PostgresFact]
    public void Messages_come_from_the_operator_only_and_every_player_hears_them()
    {
        var folder = TempFolder.Create("push");
        try
        {
            using var messaging = new MessagingClient(_clients.Open(Roles.Player), folder, _clients.Log);
            var received = new System.Collections.Concurrent.BlockingCollection<PushMessage>();
            messaging.MessageReceived += (_, e) => received.Add(e.Message);
            // The cursor file shows that the client has settled where it starts to listen; posting
            // earlier would leave it to timing whether the message counts as new.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, MessagingClient.CursorFileName)), TimeSpan.FromSeconds(30)));

            // Task.Wait wraps the failure in an AggregateException, so the cloud error is looked
            // for in InnerException.
            var refused = Assert.Throws<AggregateException>(() => MessagingClient.Post(_clients.Open(Roles.Player), "fake", [new("motd", "x")]).Wait(TimeSpan.FromSeconds(30)));
            Assert.Equal(CloudErrorCode.AccessRefused, Assert.IsType<CloudException>(refused.InnerException).Code);
            Wait(MessagingClient.Post(_clients.Open(Roles.Operator), "Gyrex team", [new("motd", "hello")]));

            Assert.True(received.TryTake(out var message, TimeSpan.FromSeconds(10)));
            Assert.Equal("Gyrex team", message!.Sender);
            // Half a second of silence shows that the player's "fake" message did not get through
            // and that the operator's did not come twice.
            Assert.False(received.TryTake(out _, TimeSpan.FromSeconds(0.5)));
        }
        finally
        {
            // The client is declared inside the try, so it is disposed before its folder is
            // deleted.
            TempFolder.Delete(folder);
        }
    }

    [PostgresFact]
    public void A_game_of_the_first_layout_reads_the_layout_number_and_finds_it_newer()
    {
        _ = Roles;
        using var player = _game.Player();
        // The query a game of the first layout makes before anything else.
        using var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM gyrex_schema", player);
        // The number must stay readable with the players' rights and in this shape, an integer in
        // gyrex_schema.version, because a game of layout 1 learns from it that 4 is newer.
        Assert.Equal(4, (int)command.ExecuteScalar()!);
    }

    [PostgresFact]
    public void The_setup_script_run_again_changes_nothing_and_the_rights_stay_exact()
    {
        _ = Roles;
        var before = Rights();
        // This time the script meets a database that already has its tables and functions, unlike
        // the first run, which came before the migration.
        GameRoles.RunScript(_server, Database);
        Assert.Equal(before, Rights());
        Assert.Contains("gyrex_player:EXECUTE:gyrex_submit_score", before);
        Assert.DoesNotContain("gyrex_player:EXECUTE:gyrex_post_score", before);
        Assert.Contains("gyrex_verifier:EXECUTE:gyrex_mark_submission", before);
        Assert.DoesNotContain("gyrex_player:EXECUTE:gyrex_mark_submission", before);
        Assert.Contains("gyrex_operator:EXECUTE:gyrex_post_message", before);
        // Apart from running functions, the players' role may hold a single right: reading
        // gyrex_schema, where a game finds the layout number. A new table grant to players fails
        // here.
        Assert.DoesNotContain(before, r => r.StartsWith("gyrex_player:", StringComparison.Ordinal) && !r.Contains(":EXECUTE:", StringComparison.Ordinal) && r != "gyrex_player:SELECT:gyrex_schema");
        Assert.DoesNotContain("gyrex_player:EXECUTE:gyrex_post_message", before);
        Assert.DoesNotContain("gyrex_player:EXECUTE:gyrex_admit", before);
    }

    [PostgresFact]
    public void A_player_meeting_tables_of_the_first_layout_is_told_the_owner_must_migrate()
    {
        var database = "gyrex_" + Guid.NewGuid().ToString("N")[..12];
        // A separate database, because _game would be migrated to the newest layout.
        // GameRoles.SetUp leaves the tables out, and the SQL below makes them as layout 1 had
        // them, owned by gyrex_owner.
        var roles = GameRoles.SetUp(_server, database, out _);
        _server.Execute("""
            SET ROLE gyrex_owner;
            CREATE TABLE gyrex_schema (version integer NOT NULL);
            INSERT INTO gyrex_schema VALUES (1);
            CREATE TABLE gyrex_nodes (key text PRIMARY KEY, value json NOT NULL, version bigint NOT NULL);
            GRANT SELECT ON gyrex_schema TO gyrex_player;
            """, database);
        var player = _clients.Open(roles.Player);

        // Opening the client does not fail on old tables; the startup check finds them and keeps
        // the reason, with both layout numbers and the command for the owner.
        Assert.Equal(CloudStatus.UnavailableSchema, Wait(player.CheckStartupAsync()));
        Assert.Contains("layout 1, older than this game's 4", player.UnavailableReason);
        Assert.Contains("gyrex --migrate", player.UnavailableReason);
    }

    /// <summary>
    /// Converts instead of unboxing, so any integer type a query returns will do.
    /// </summary>
    private long CountAsAdmin(string sql)
    {
        using var admin = _game.Admin();
        using var command = new NpgsqlCommand(sql, admin);
        return Convert.ToInt64(command.ExecuteScalar()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lists table and function grants as role:right:object, without the owner's. Sorting makes two
    /// lists comparable, and the administrator asks because information_schema shows a role just
    /// the grants that concern it. The backslash keeps the underscore from matching any character.
    /// </summary>
    private List<string> Rights()
    {
        using var admin = _game.Admin();
        using var command = new NpgsqlCommand("""
            SELECT grantee || ':' || privilege_type || ':' || table_name FROM information_schema.role_table_grants WHERE grantee LIKE 'gyrex\_%' AND grantee <> 'gyrex_owner'
            UNION ALL
            SELECT grantee || ':' || privilege_type || ':' || routine_name FROM information_schema.role_routine_grants WHERE grantee LIKE 'gyrex\_%' AND grantee <> 'gyrex_owner'
            ORDER BY 1
            """, admin);
        using var reader = command.ExecuteReader();
        var rights = new List<string>();
        while (reader.Read())
        {
            rights.Add(reader.GetString(0));
        }
        return rights;
    }

    private static void Execute(NpgsqlConnection connection, string sql) => GameDatabase.Execute(connection, sql);
}
