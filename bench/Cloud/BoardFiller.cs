using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gyrex.Bench.Cloud;

/// <summary>
/// Fills a board with entries of other devices, straight into the tables as their owner would
/// (a million posts through the game would take longer than the run), and lifts the posting pace
/// that protects a real board, which a benchmark means to exceed.
/// </summary>
internal static class BoardFiller
{
    // Filler scores spread over 1..FillerScores, below every score the benchmark posts.
    private const int FillerScores = 5_000_000;

    public static void FillPostgres(string adminConnectionString, int entries)
    {
        using var connection = new NpgsqlConnection(adminConnectionString);
        connection.Open();
        // Around the trigger that keeps the counts of places, then counted once: a million trigger calls would take longer than the run.
        Execute(connection, $"""
            ALTER TABLE gyrex_board_entries DISABLE TRIGGER gyrex_entry_counted;
            INSERT INTO gyrex_board_entries (board, device, score, name, date, reached)
                SELECT '{BenchDevices.Board}', 'filler-' || i, 1 + (i::bigint * 7919) % {FillerScores}, 'filler', '{BenchDevices.Date}', nextval('gyrex_reached')
                FROM generate_series(1, {entries.ToString(CultureInfo.InvariantCulture)}) AS i;
            ALTER TABLE gyrex_board_entries ENABLE TRIGGER gyrex_entry_counted;
            SELECT gyrex_recount('{BenchDevices.Board}');
            UPDATE gyrex_board_limits SET posts_per_second = 1e9, burst = 1e9;
            """);
        Execute(connection, "VACUUM ANALYZE gyrex_board_entries");
        // The posts measured next start from a clean log, as pgbench's will.
        Execute(connection, "CHECKPOINT");
    }

    public static void FillSqlite(string file, int entries)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"""
            BEGIN IMMEDIATE;
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {entries.ToString(CultureInfo.InvariantCulture)})
            INSERT INTO board_entries (board, device, score, name, date, reached)
                SELECT '{BenchDevices.Board}', 'filler-' || i, 1 + (i * 7919) % {FillerScores}, 'filler', '{BenchDevices.Date}', i FROM n;
            UPDATE board_counter SET value = value + {entries.ToString(CultureInfo.InvariantCulture)};
            UPDATE board_limits SET posts_per_second = 1e9, burst = 1e9;
            COMMIT;
            ANALYZE;
            """;
        command.ExecuteNonQuery();
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 600 };
        command.ExecuteNonQuery();
    }
}
