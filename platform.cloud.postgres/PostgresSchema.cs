using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The game's tables, created on first connect and numbered so that a later layout can migrate
/// from this one. Every step runs under one advisory lock, so games connecting at the same moment
/// create the tables once.
/// </summary>
internal static class PostgresSchema
{
    public const int Version = 1;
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
    ];

    /// <summary>Brings the tables to <see cref="Version"/>; throws <see cref="CloudStartupException"/> for a newer layout.</summary>
    public static void Ensure(NpgsqlConnection connection, string displayAddress)
    {
        // A role with no right to create tables can still play on tables made by their owner.
        if (Installed(connection) == Version)
        {
            return;
        }
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Execute(connection, "CREATE TABLE IF NOT EXISTS gyrex_schema (version integer NOT NULL)");
        var found = Installed(connection);
        if (found > Version)
        {
            throw new CloudStartupException(CloudStatus.UnavailableSchema,
                $"The database at {displayAddress} has the game's tables in layout {found}, newer than this game's {Version}; it is left as it is.");
        }
        for (var step = found; step < Version; step++)
        {
            Execute(connection, Steps[step]);
        }
        Execute(connection, $"DELETE FROM gyrex_schema; INSERT INTO gyrex_schema (version) VALUES ({Version})");
        transaction.Commit();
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
