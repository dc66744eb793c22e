using Gyrex.Tests.Support.Cloud;
using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>The leaderboards' behaviour table on a real PostgreSQL server, a fresh database for each test.</summary>
[Collection(ServerCollection.Name)]
public sealed class PostgresBoardTests(ServerFixture fixture) : BoardBehaviourTable
{
    private readonly PostgresServer _server = fixture.Server;
    private string? _database;

    private string Database => _database ??= _server.CreateDatabase();

    protected override CloudBackends Backends(string scheme) => PostgresCloudTests.ServerBackends();

    protected override string FreshAddress() => _server.Address(Database);

    [PostgresFact]
    public void A_higher_score_replaces_the_entry_and_an_equal_or_lower_one_changes_nothing() => PostRule();

    [PostgresFact]
    public void Equal_scores_rank_by_who_reached_them_first_and_a_read_brings_the_top_fifty_and_the_own_place() => TiesAndPlaces();

    [PostgresFact]
    public void A_rename_reaches_both_boards_of_the_device_only() => Rename();

    [PostgresFact]
    public void Places_are_right_on_either_side_of_every_range_of_scores() => PlacesAcrossTheRangeOfScores();

    [PostgresTheory]
    [MemberData(nameof(RefusedPosts))]
    public void The_server_refuses_a_post_out_of_bounds(string what, long score, string name, string date)
    {
        _ = what;
        RefusedPost(score, name, date);
    }

    [PostgresFact]
    public void Names_of_every_script_and_the_cultures_date_separators_are_taken() => AcceptedNames();

    [PostgresFact]
    public void A_device_must_present_its_secret_and_keep_to_a_pace() => SecretAndPace();

    [PostgresFact]
    public void A_database_of_the_one_list_layout_moves_its_good_entries_and_keeps_the_malformed_aside() => MoveFromLayoutOne();

    [PostgresFact]
    public void Rows_no_post_could_write_are_skipped_and_block_nobody() => HostileRows();

    [PostgresFact]
    public void A_watched_board_hears_other_clients_and_a_flood_of_posts_costs_a_few_reads() => WatchedBoardHearsOthersAndFloodsCostLittle();

    protected override void SeedLayoutOne(string key, string json)
    {
        if (!Exists("gyrex_schema"))
        {
            // The first layout's tables, as a game of that layout made them.
            _server.Execute("""
                CREATE TABLE gyrex_schema (version integer NOT NULL);
                INSERT INTO gyrex_schema VALUES (1);
                CREATE TABLE gyrex_nodes (key text PRIMARY KEY, value json NOT NULL, version bigint NOT NULL);
                CREATE TABLE gyrex_messages (id bigserial PRIMARY KEY, sender text NOT NULL, data jsonb NOT NULL, posted timestamptz NOT NULL DEFAULT now());
                CREATE FUNCTION gyrex_announce_node() RETURNS trigger LANGUAGE plpgsql AS $$
                BEGIN PERFORM pg_notify('gyrex_nodes', NEW.key); RETURN NULL; END $$;
                CREATE TRIGGER gyrex_node_changed AFTER INSERT OR UPDATE ON gyrex_nodes FOR EACH ROW EXECUTE FUNCTION gyrex_announce_node();
                CREATE FUNCTION gyrex_announce_message() RETURNS trigger LANGUAGE plpgsql AS $$
                BEGIN PERFORM pg_notify('gyrex_messages', NEW.id::text); RETURN NULL; END $$;
                CREATE TRIGGER gyrex_message_posted AFTER INSERT ON gyrex_messages FOR EACH ROW EXECUTE FUNCTION gyrex_announce_message();
                """, Database);
        }
        Execute("INSERT INTO gyrex_nodes (key, value, version) VALUES ($1, $2::json, 1)", key, json);
    }

    protected override int InsertHostileRows(string board)
    {
        // The owner's hand is the only one that reaches the table; the columns' types hold, the rest is the game's to judge.
        const string insert = "INSERT INTO gyrex_board_entries (board, device, score, name, date, reached) VALUES ($1, $2, $3, $4, $5, 1)";
        Execute(insert, board, "h1", 950, "bell\u0007", "01/02/2026");
        Execute(insert, board, "h2", 940, "\u202Eright", "01/02/2026");
        Execute(insert, board, "h3", 930, "Date", "yesterday");
        Execute(insert, board, "h4", 920, "a name far too long to show", "01/02/2026");
        return 4;
    }

    protected override int SpoilEntryOf(string board, string device)
    {
        Execute("UPDATE gyrex_board_entries SET name = 'spoilt\u0001' WHERE board = $1 AND device = $2", board, device);
        return 1;
    }

    protected override IReadOnlyList<(string Board, string Reason)> SetAside()
    {
        using var connection = new NpgsqlConnection(_server.AdminConnectionString(Database));
        connection.Open();
        using var command = new NpgsqlCommand("SELECT board, reason FROM gyrex_board_set_aside", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        return rows;
    }

    private bool Exists(string table)
    {
        using var connection = new NpgsqlConnection(_server.AdminConnectionString(Database));
        connection.Open();
        using var command = new NpgsqlCommand("SELECT to_regclass($1) IS NOT NULL", connection);
        command.Parameters.AddWithValue(table);
        return (bool)command.ExecuteScalar()!;
    }

    private void Execute(string sql, params object[] values)
    {
        using var connection = new NpgsqlConnection(_server.AdminConnectionString(Database));
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values)
        {
            command.Parameters.AddWithValue(value);
        }
        command.ExecuteNonQuery();
    }
}
