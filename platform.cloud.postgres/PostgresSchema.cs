using Gyrex.Platform.Log;
using Npgsql;
using NpgsqlTypes;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The game's tables, created on first connect and numbered so that a later layout can migrate
/// from this one. Every step runs under one advisory lock, so games connecting at the same moment
/// create the tables once.
/// </summary>
internal static class PostgresSchema
{
    public const int Version = 4;
    public const string NodesChannel = "gyrex_nodes";
    public const string MessagesChannel = "gyrex_messages";

    // An arbitrary constant naming the game's migration lock among the server's advisory locks.
    private const long MigrationLock = 0x6779_7265_7801;

    private static readonly string[] Steps =
    [
        // 1: one row per key of the root, its subtree as a JSON document (json, not jsonb: the
        // server checks it and keeps the text, which cost a post a third less than jsonb's
        // parse and reprint); triggers announce every change to each listening game, whoever made it.
        $"""
        CREATE TABLE gyrex_nodes (key text PRIMARY KEY, value json NOT NULL, version bigint NOT NULL);
        CREATE TABLE gyrex_messages (id bigserial PRIMARY KEY, sender text NOT NULL, data jsonb NOT NULL, posted timestamptz NOT NULL DEFAULT now());
        CREATE FUNCTION gyrex_announce_node() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN PERFORM pg_notify('{NodesChannel}', NEW.key); RETURN NULL; END $$;
        CREATE TRIGGER gyrex_node_changed AFTER INSERT OR UPDATE ON gyrex_nodes FOR EACH ROW EXECUTE FUNCTION gyrex_announce_node();
        CREATE FUNCTION gyrex_announce_message() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN PERFORM pg_notify('{MessagesChannel}', NEW.id::text); RETURN NULL; END $$;
        CREATE TRIGGER gyrex_message_posted AFTER INSERT ON gyrex_messages FOR EACH ROW EXECUTE FUNCTION gyrex_announce_message();
        """,
        // 2: the leaderboards as one row per entry, and every player's access through functions.
        BoardFunctions.Tables + BoardFunctions.Functions,
        // 3: posted bests held with their replays until a verifier has played them again.
        SubmissionFunctions.Tables + SubmissionFunctions.Functions,
        // 4: bounds on the replays waiting and on the players' sessions.
        BoundFunctions.Tables,
    ];

    /// <summary>
    /// Brings the tables to <see cref="Version"/>; throws <see cref="CloudStartupException"/> for a
    /// newer layout, and for an older one that this role may not migrate.
    /// </summary>
    public static void Ensure(NpgsqlConnection connection, string displayAddress, GameLog log)
    {
        // A role with no right to create tables can still play on tables made by their owner.
        var installed = Installed(connection);
        if (installed == Version)
        {
            return;
        }
        if (installed > Version)
        {
            throw Newer(displayAddress, installed);
        }
        try
        {
            Migrate(connection, displayAddress, log);
        }
        catch (PostgresException e) when (installed > 0 && e.SqlState == PostgresErrorCodes.InsufficientPrivilege)
        {
            throw new CloudStartupException(CloudStatus.UnavailableSchema,
                $"The database at {displayAddress} has the game's tables in layout {installed}, older than this game's {Version}, and this role may not migrate them; "
                + "the owner does, with gyrex --migrate --database URL.", e);
        }
    }

    /// <summary>Creates or migrates the tables and gives the game's roles their rights, whatever the layout found; the owner's --migrate.</summary>
    public static int Migrate(NpgsqlConnection connection, string displayAddress, GameLog log)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Execute(connection, "CREATE TABLE IF NOT EXISTS gyrex_schema (version integer NOT NULL)");
        var found = Installed(connection);
        if (found > Version)
        {
            throw Newer(displayAddress, found);
        }
        for (var step = found; step < Version; step++)
        {
            Execute(connection, Steps[step]);
            if (step == 1)
            {
                foreach (var board in BoardRules.Boards)
                {
                    MoveLayoutOneBoard(connection, board, log);
                }
            }
        }
        Execute(connection, WriteFunctions.All);
        Execute(connection, $"DELETE FROM gyrex_schema; INSERT INTO gyrex_schema (version) VALUES ({Version})");
        Execute(connection, "SELECT gyrex_apply_grants()");
        Execute(connection, "SELECT gyrex_apply_submission_grants()");
        Execute(connection, "SELECT gyrex_apply_bound_grants()");
        transaction.Commit();
        return found;
    }

    private static CloudStartupException Newer(string displayAddress, int found) =>
        new(CloudStatus.UnavailableSchema, $"The database at {displayAddress} has the game's tables in layout {found}, newer than this game's {Version}; it is left as it is.");

    /// <summary>The first layout's list under the board's key becomes rows; what cannot move is kept aside, and the list goes.</summary>
    private static void MoveLayoutOneBoard(NpgsqlConnection connection, string board, GameLog log)
    {
        string? json;
        using (var read = new NpgsqlCommand("SELECT value::text FROM gyrex_nodes WHERE key = $1", connection))
        {
            read.Parameters.Add(new NpgsqlParameter { Value = board, NpgsqlDbType = NpgsqlDbType.Text });
            json = read.ExecuteScalar() as string;
        }
        if (json is null)
        {
            return;
        }
        var split = LayoutOneBoards.Read(json);
        // One count of the whole board afterwards, rather than three for every entry moved.
        Execute(connection, "ALTER TABLE gyrex_board_entries DISABLE TRIGGER gyrex_entry_counted");
        using (var insert = new NpgsqlCommand("""
            INSERT INTO gyrex_board_entries (board, device, score, name, date, reached)
            SELECT $1, u.device, u.score, u.name, u.date, u.reached FROM unnest($2::text[], $3::integer[], $4::text[], $5::text[], $6::bigint[]) AS u(device, score, name, date, reached)
            """, connection))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = board, NpgsqlDbType = NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = split.Entries.Select(e => e.DeviceId).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = split.Entries.Select(e => e.Score).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
            insert.Parameters.Add(new NpgsqlParameter { Value = split.Entries.Select(e => e.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = split.Entries.Select(e => e.Date).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = split.Entries.Select(e => (long)e.Order).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
            insert.ExecuteNonQuery();
        }
        Execute(connection, "ALTER TABLE gyrex_board_entries ENABLE TRIGGER gyrex_entry_counted");
        using (var recount = new NpgsqlCommand("SELECT gyrex_recount($1)", connection))
        {
            recount.Parameters.Add(new NpgsqlParameter { Value = board, NpgsqlDbType = NpgsqlDbType.Text });
            recount.ExecuteNonQuery();
        }
        using (var keep = new NpgsqlCommand("""
            INSERT INTO gyrex_board_set_aside (board, position, entry, reason)
            SELECT $1, u.position, u.entry, u.reason FROM unnest($2::text[], $3::text[], $4::text[]) AS u(position, entry, reason)
            """, connection))
        {
            keep.Parameters.Add(new NpgsqlParameter { Value = board, NpgsqlDbType = NpgsqlDbType.Text });
            keep.Parameters.Add(new NpgsqlParameter { Value = split.SetAside.Select(a => a.Position).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            // The server's text cannot hold a NUL character; an entry with one keeps the rest of its text.
            keep.Parameters.Add(new NpgsqlParameter { Value = split.SetAside.Select(a => a.Entry.Replace("\0", "", StringComparison.Ordinal)).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            keep.Parameters.Add(new NpgsqlParameter { Value = split.SetAside.Select(a => a.Reason).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            keep.ExecuteNonQuery();
        }
        using (var drop = new NpgsqlCommand("DELETE FROM gyrex_nodes WHERE key = $1", connection))
        {
            drop.Parameters.Add(new NpgsqlParameter { Value = board, NpgsqlDbType = NpgsqlDbType.Text });
            drop.ExecuteNonQuery();
        }
        Execute(connection, "SELECT setval('gyrex_reached', GREATEST((SELECT COALESCE(MAX(reached), 0) FROM gyrex_board_entries), 1))");
        log.Info($"Leaderboard {board}: {split.Entries.Count} entries moved to the new layout.");
        if (split.SetAside.Count > 0)
        {
            log.Warning($"Leaderboard {board}: {split.SetAside.Count} entries of the old layout could not move (malformed, or a lower entry of the same device); they are kept in the table gyrex_board_set_aside.");
        }
    }

    private static int Installed(NpgsqlConnection connection)
    {
        using var command = new NpgsqlCommand("SELECT CASE WHEN to_regclass('gyrex_schema') IS NULL THEN 0 ELSE -1 END", connection);
        if ((int)command.ExecuteScalar()! == 0)
        {
            return 0;
        }
        using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM gyrex_schema", connection);
        return (int)read.ExecuteScalar()!;
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
