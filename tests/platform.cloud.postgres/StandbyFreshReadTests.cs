using System.Globalization;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// Like every test server, this primary does not wait for its commits to be written out; its log
/// writer is slow, so that a commit stays unwritten for seconds instead of a fraction of one.
/// </summary>
public sealed class SlowLogStandbyFixture() : StandbyFixture("-c wal_writer_delay=10000");

/// <summary>A read on a standby is never older than the moment it was asked for.</summary>
public sealed class StandbyFreshReadTests(SlowLogStandbyFixture fixture) : IClassFixture<SlowLogStandbyFixture>
{
    [PostgresFact]
    public void A_read_on_the_standby_shows_a_commit_that_the_primary_has_made_but_not_yet_written_out()
    {
        var primary = fixture.Primary;
        var standby = fixture.Standby;
        var database = primary.CreateDatabase();
        var address = $"postgres://{PostgresServer.User}:{Uri.EscapeDataString(primary.Password)}@127.0.0.1:{Port(standby)},127.0.0.1:{Port(primary)}/{database}";
        using var backend = new PostgresCloudBackend(CloudAddress.Parse(address, Path.GetTempPath()), new GameLog());
        backend.Open();
        // Everything so far written out, and replayed by the standby.
        primary.Execute("CHECKPOINT");
        var written = Text(primary, database, "SELECT pg_current_wal_insert_lsn()::text");
        Assert.True(SpinWait.SpinUntil(() => Text(standby, database, $"SELECT (pg_last_wal_replay_lsn() >= '{written}'::pg_lsn)::text") == "true", TimeSpan.FromSeconds(30)),
            "The standby did not catch up.");

        using (var writer = new NpgsqlConnection(primary.AdminConnectionString(database)))
        {
            writer.Open();
            using var commit = new NpgsqlCommand("SET synchronous_commit = off; INSERT INTO gyrex_nodes (key, value, version) VALUES ('fresh', '7', 1)", writer);
            commit.ExecuteNonQuery();
        }

        Assert.Equal(("7", 1L), backend.Read("fresh") is var row ? (row.Json, row.Version) : default);
    }

    private static string? Text(PostgresServer server, string database, string sql)
    {
        using var connection = new NpgsqlConnection(server.AdminConnectionString(database));
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar() as string;
    }

    private static string Port(PostgresServer server) => server.Port.ToString(CultureInfo.InvariantCulture);
}
