using System.Diagnostics;
using System.Globalization;
using Gyrex.Bench.Cloud;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Microsoft.Data.Sqlite;

namespace Gyrex.Bench;

/// <summary>
/// New bests posted to one board by many devices at once, each with its own client as a game
/// has, into a board of a given size: posts per second, every post a new best (a write), beside
/// the limit of the same store for the same statement: pgbench on the same PostgreSQL server, a
/// bare upsert loop on the same SQLite file. And the time from a commit to another game's frame
/// (a probe device's posts, watched by a game whose main thread runs at 60 frames a second), and
/// on PostgreSQL a board read (top 50 and a device's own place) timed by the server.
///
/// Options: --backend postgres|sqlite (both when left out), --entries N (1,000), --devices N
/// (100), --seconds N (5). Each backend's part ends with the line
/// "posts/s=… limit=… p99_ms=… entries=…". The server is the benchmark's own, in a temporary
/// folder, with the server's default durability (each commit synced).
/// </summary>
public sealed class CloudPostBench : IBenchmark
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    public string Name => "cloud-post";

    public string Description => "new bests from many devices into one board, both backends, beside the store's own limit";

    public void Run(BenchReport report)
    {
        var backend = report.Options.GetValueOrDefault("backend", "both");
        var entries = report.IntOption("entries", 1000);
        var devices = report.IntOption("devices", 100);
        var seconds = report.IntOption("seconds", 5);
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", "cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (backend is "both" or "sqlite")
            {
                Sqlite(report, folder, entries, devices, seconds);
            }
            if (backend is "both" or "postgres")
            {
                Postgres(report, folder, entries, devices, seconds);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Postgres(BenchReport report, string folder, int entries, int devices, int seconds)
    {
        if (PostgresServer.FindInstallation(out var reason) is null)
        {
            report.Note($"postgres: skipped ({reason})");
            return;
        }
        // --durable no: a server that does not wait for the disk at commit, to show what the rest costs.
        var isDurable = report.Options.GetValueOrDefault("durable", "yes") != "no";
        using var server = PostgresServer.Start(isDurable: isDurable);
        if (!isDurable)
        {
            report.Note("postgres: the server does not sync commits to disk in this run (--durable no)");
        }
        var database = server.CreateDatabase();
        var address = CloudAddress.Parse(server.Address(database), folder);
        var run = Measure(report, "postgres", address, entries, devices, seconds,
            fill: () => BoardFiller.FillPostgres(server.AdminConnectionString(database), Math.Max(0, entries - devices)),
            stored: () => ServerScores(server.AdminConnectionString(database)));
        var limit = PgBench.PostsPerSecond(server, database, devices, seconds, folder, BenchDevices.PgBenchFirstScore, out var problem);
        if (limit is null)
        {
            report.Note("pgbench: " + problem);
        }
        else
        {
            // Every game listens for the board's announcements, and the server sends each one to each game: pgbench again, with as many games listening as the run had.
            var listening = ListeningGames(address, devices + 1);
            // Scores above the first pgbench run's, so that these posts are new bests too.
            var withListeners = PgBench.PostsPerSecond(server, database, devices, seconds, folder, BenchDevices.PgBenchFirstScore + 500_000_000, out _);
            Parallel.ForEach(listening, static c => c.Dispose());
            report.Figure($"postgres {entries} entries: pgbench with {devices + 1} games listening", withListeners ?? double.NaN, "posts/s", limit.Value, "pgbench alone");
        }
        report.Figure($"postgres {entries} entries: posts/s, {devices} devices", run.PostsPerSecond, "posts/s", limit ?? double.NaN, $"pgbench, {devices} clients, the same statement");
        if (entries >= 100_000)
        {
            // At a million entries the target allows 20% less than at a hundred thousand.
            var target = entries >= 1_000_000 ? 1600 : 2000;
            report.Note(Verdict(run.PostsPerSecond >= target, string.Create(CultureInfo.InvariantCulture, $"at least {target:N0} posts/s at {entries:N0} entries")));
        }
        report.Note(Verdict(limit is { } l && run.PostsPerSecond >= l / 2, "at least half of pgbench's posts/s"));
        BoardReadOnServer(report, server.AdminConnectionString(database), entries);
        FinalLine(run, limit, entries);
    }

    private static void Sqlite(BenchReport report, string folder, int entries, int devices, int seconds)
    {
        var file = Path.Combine(folder, $"board-{entries.ToString(CultureInfo.InvariantCulture)}.sqlite");
        var address = CloudAddress.Parse("sqlite:" + file, folder);
        var run = Measure(report, "sqlite", address, entries, devices, seconds,
            fill: () => BoardFiller.FillSqlite(file, Math.Max(0, entries - devices)),
            stored: () => FileScores(file));
        var limit = BareUpserts(file, devices, seconds);
        report.Figure($"sqlite {entries} entries: posts/s, {devices} devices", run.PostsPerSecond, "posts/s", limit, "a bare upsert loop, one connection");
        FinalLine(run, limit, entries);
    }

    private sealed record Outcome(double PostsPerSecond, double P99Milliseconds);

    private static Outcome Measure(BenchReport report, string backend, CloudAddress address, int entries, int devices, int seconds, Action fill, Func<Dictionary<string, long>> stored)
    {
        var log = new GameLog();
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, static (a, l) => new PostgresCloudBackend(a, l));
        var clients = new List<CloudDatabase>();
        try
        {
            using (var setup = CloudServices.OpenDirect(address, backends, log))
            {
                // The first connect makes the tables; the board is filled behind the game's back, as an owner would.
                if (setup.CheckStartupAsync().GetAwaiter().GetResult() != CloudStatus.Available)
                {
                    throw new InvalidOperationException($"The {backend} database did not open: {setup.UnavailableReason}");
                }
            }
            fill();
            for (var d = 0; d < devices; d++)
            {
                clients.Add(CloudServices.OpenDirect(address, backends, log));
            }
            using var watch = new CommitWatch(dispatch => new CloudDatabase(backends.Create(address, log), dispatch, log));
            var last = new long[devices];
            var written = 0L;
            var failed = 0L;
            string? firstFailure = null;
            var clock = Stopwatch.StartNew();
            var end = WarmUp + TimeSpan.FromSeconds(seconds);
            var threads = Enumerable.Range(0, devices).Select(d => new Thread(() =>
            {
                for (var score = BenchDevices.FirstScore; clock.Elapsed < end; score++)
                {
                    try
                    {
                        var outcome = clients[d].PostScoreAsync(BenchDevices.Post(d, score)).GetAwaiter().GetResult();
                        last[d] = score;
                        if (outcome == PostOutcome.Written && clock.Elapsed >= WarmUp && clock.Elapsed < end)
                        {
                            Interlocked.Increment(ref written);
                        }
                    }
                    catch (CloudException e)
                    {
                        Interlocked.Increment(ref failed);
                        Interlocked.CompareExchange(ref firstFailure, e.Message, null);
                    }
                }
            })
            { IsBackground = true, Name = "bench device " + d.ToString(CultureInfo.InvariantCulture) }).ToList();
            threads.ForEach(t => t.Start());
            while (clock.Elapsed < WarmUp)
            {
                Thread.Sleep(10);
            }
            watch.StartMeasuring();
            threads.ForEach(t => t.Join());
            var postsPerSecond = written / (double)seconds;
            var latencies = watch.Latencies();
            var storedScores = stored();
            var lost = Enumerable.Range(0, devices).Count(d => last[d] > 0 && storedScores.GetValueOrDefault(BenchDevices.Id(d)) != last[d]);
            report.Note(string.Create(CultureInfo.InvariantCulture,
                $"{backend} {entries} entries: {written} posts in {seconds} s, {failed} failed, {lost} devices whose stored best is not their last post"));
            if (firstFailure is not null)
            {
                report.Note("first failure: " + firstFailure);
            }
            var p99 = latencies.Count > 0 ? Percentile(latencies, 0.99) : double.NaN;
            report.Figure($"{backend} {entries} entries: commit to a game's frame, p50", latencies.Count > 0 ? Percentile(latencies, 0.5) : double.NaN, "ms", 1000.0 / 60, "one frame");
            report.Figure($"{backend} {entries} entries: commit to a game's frame, p99", p99, "ms", 1000.0 / 60, "one frame", target: 150);
            report.Note(string.Create(CultureInfo.InvariantCulture, $"{backend}: {latencies.Count} probe commits timed, from their post's completion to the frame showing them"));
            return new Outcome(postsPerSecond, p99);
        }
        finally
        {
            Parallel.ForEach(clients, static c => c.Dispose());
        }
    }

    /// <summary>Clients that only listen, as idle games do, each with its connections open.</summary>
    private static List<CloudDatabase> ListeningGames(CloudAddress address, int count)
    {
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, static (a, l) => new PostgresCloudBackend(a, l));
        var games = Enumerable.Range(0, count).Select(_ => CloudServices.OpenDirect(address, backends, new GameLog())).ToList();
        games.ForEach(static g => g.CheckStartupAsync().GetAwaiter().GetResult());
        return games;
    }

    /// <summary>The best stored for each of the benchmark's devices, read straight from the server.</summary>
    private static Dictionary<string, long> ServerScores(string adminConnectionString)
    {
        using var connection = new Npgsql.NpgsqlConnection(adminConnectionString);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand($"SELECT device, score FROM gyrex_board_entries WHERE board = '{BenchDevices.Board}' AND device LIKE 'bench-device-%'", connection);
        using var reader = command.ExecuteReader();
        var scores = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read())
        {
            scores[reader.GetString(0)] = reader.GetInt32(1);
        }
        return scores;
    }

    /// <summary>The same from the file.</summary>
    private static Dictionary<string, long> FileScores(string file)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT device, score FROM board_entries WHERE board = '{BenchDevices.Board}' AND device LIKE 'bench-device-%'";
        using var reader = command.ExecuteReader();
        var scores = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read())
        {
            scores[reader.GetString(0)] = reader.GetInt64(1);
        }
        return scores;
    }

    /// <summary>The file's own limit for a post: the upsert alone, one after another on one connection, each its own transaction.</summary>
    private static double BareUpserts(string file, int devices, int seconds)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using (var pragma = connection.CreateCommand())
        {
            // As the game's client sets the file up.
            pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000";
            pragma.ExecuteNonQuery();
        }
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO board_entries (board, device, score, name, date, reached) VALUES ($board, $device, $score, $name, $date, $reached)
            ON CONFLICT (board, device) DO UPDATE SET score = excluded.score, name = excluded.name, date = excluded.date, reached = excluded.reached
            WHERE board_entries.score < excluded.score
            """;
        var board = command.Parameters.Add("$board", SqliteType.Text);
        var device = command.Parameters.Add("$device", SqliteType.Text);
        var score = command.Parameters.Add("$score", SqliteType.Integer);
        var name = command.Parameters.Add("$name", SqliteType.Text);
        var date = command.Parameters.Add("$date", SqliteType.Text);
        var reached = command.Parameters.Add("$reached", SqliteType.Integer);
        board.Value = BenchDevices.Board;
        date.Value = BenchDevices.Date;
        command.Prepare();
        var count = 0L;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var d = (int)(count % devices);
            device.Value = BenchDevices.Id(d);
            name.Value = BenchDevices.Name(d);
            // Each device's scores rise by one a round, as in the game's run.
            score.Value = BenchDevices.PgBenchFirstScore + (count / devices);
            reached.Value = 1_000_000_000_000 + count;
            command.ExecuteNonQuery();
            count++;
        }
        return count / clock.Elapsed.TotalSeconds;
    }

    /// <summary>The read a game makes, timed by the server itself: for a device in the middle of the board and for the last one.</summary>
    private static void BoardReadOnServer(BenchReport report, string adminConnectionString, int entries)
    {
        using var connection = new Npgsql.NpgsqlConnection(adminConnectionString);
        connection.Open();
        foreach (var (where, offset) in ((string, int)[])[("the middle", entries / 2), ("the last place", Math.Max(0, entries - 1))])
        {
            using var find = new Npgsql.NpgsqlCommand(
                $"SELECT device FROM gyrex_board_entries WHERE board = '{BenchDevices.Board}' ORDER BY score DESC, reached OFFSET $1 LIMIT 1", connection);
            find.Parameters.AddWithValue(offset);
            if (find.ExecuteScalar() is not string device)
            {
                continue;
            }
            var times = new List<double>();
            for (var i = 0; i < 30; i++)
            {
                using var explain = new Npgsql.NpgsqlCommand($"EXPLAIN (ANALYZE, TIMING OFF) SELECT * FROM gyrex_read_board('{BenchDevices.Board}', $1)", connection);
                explain.Parameters.AddWithValue(device);
                using var reader = explain.ExecuteReader();
                while (reader.Read())
                {
                    var line = reader.GetString(0);
                    if (line.StartsWith("Execution Time: ", StringComparison.Ordinal))
                    {
                        times.Add(double.Parse(line["Execution Time: ".Length..].Split(' ')[0], CultureInfo.InvariantCulture));
                    }
                }
            }
            times.Sort();
            report.Figure($"postgres {entries} entries: board read on the server, own entry at {where}", Percentile(times, 0.5), "ms", times[0], "fastest of 30", target: 5);
        }
    }

    private static void FinalLine(Outcome run, double? limit, int entries) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"posts/s={run.PostsPerSecond:0} limit={(limit is { } l ? l.ToString("0", CultureInfo.InvariantCulture) : "n/a")} p99_ms={run.P99Milliseconds:0.#} entries={entries}"));

    private static string Verdict(bool isMet, string target) => $"target ({target}): {(isMet ? "met" : "MISSED")}";

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
}
