using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Log;
using Gyrex.Platform.Tasks;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Bench;

/// <summary>
/// Leaderboard posts from many devices at once, each with its own client, into one list of a
/// given size, on each backend and transaction strategy: posts per second, retries per post,
/// failures, updates lost, and the time from a commit to the handler of another client's
/// listener on its main thread (a frame loop at 60 frames a second). Baseline: one device
/// posting alone into the same list, which is what a post costs without contention.
///
/// PostgreSQL: a server of its own in a temporary folder, with the server's default durability
/// (each commit synced), unless GYREX_BENCH_POSTGRES names one (postgres://…, an empty database).
/// GYREX_BENCH_SIZES (default 10,100,1000,10000; a list is never shorter than the devices posting into it, so the first two are one run of 101 entries), GYREX_BENCH_DEVICES (100) and
/// GYREX_BENCH_SECONDS (3) change the runs.
/// </summary>
public sealed class CloudPostBench : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;

    public string Name => "cloud-post";

    public string Description => "leaderboard posts from many devices at once, both backends";

    public void Run(BenchReport report)
    {
        var devices = int.Parse(Setting("GYREX_BENCH_DEVICES", "100"), CultureInfo.InvariantCulture);
        // Every posting device holds an entry, so a list is never shorter than the devices; sizes below that are one run.
        var sizes = Setting("GYREX_BENCH_SIZES", "10,100,1000,10000").Split(',')
            .Select(s => Math.Max(int.Parse(s, CultureInfo.InvariantCulture), devices + 1)).Distinct().ToArray();
        var seconds = double.Parse(Setting("GYREX_BENCH_SECONDS", "3"), CultureInfo.InvariantCulture);
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", "cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PostgresServer? server = null;
        try
        {
            var external = Environment.GetEnvironmentVariable("GYREX_BENCH_POSTGRES");
            string? Postgres(string query)
            {
                if (external is { Length: > 0 })
                {
                    return external + (external.Contains('?') ? "&" : "?") + query;
                }
                if (PostgresServer.FindInstallation(out _) is null)
                {
                    return null;
                }
                server ??= PostgresServer.Start(isDurable: true);
                return server.Address(server.CreateDatabase(), query: query);
            }
            foreach (var strategy in (TransactionStrategy[])[TransactionStrategy.Locked, TransactionStrategy.Optimistic])
            {
                var query = "transactions=" + strategy.ToString().ToLowerInvariant();
                foreach (var size in sizes)
                {
                    var file = $"sqlite:{Path.Combine(folder, $"{strategy}-{size}.sqlite")}?{query}";
                    Measure(report, "sqlite", strategy, file, size, devices, seconds);
                    if (Postgres(query) is not { } address)
                    {
                        report.Note("PostgreSQL is not installed; its runs are skipped");
                        continue;
                    }
                    Measure(report, "postgres", strategy, address, size, devices, seconds);
                    if (strategy == TransactionStrategy.Locked)
                    {
                        // The same with the server told not to wait for the disk at each commit (a setting of the address).
                        Measure(report, "postgres async-commit", strategy, Postgres(query + "&options=-c%20synchronous_commit%3Doff")!, size, devices, seconds);
                    }
                }
            }
        }
        finally
        {
            server?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(BenchReport report, string backend, TransactionStrategy strategy, string address, int size, int devices, double seconds)
    {
        var log = new GameLog();
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, (a, l) => new PostgresCloudBackend(a, l));
        var parsed = CloudAddress.Parse(address, Path.GetTempPath());
        var clients = new List<CloudDatabase>();
        CloudDatabase Open()
        {
            var client = CloudServices.OpenDirect(parsed, backends, log);
            clients.Add(client);
            return client;
        }
        try
        {
            var setup = Open();
            // The bench's own devices are in the list already, so every post replaces an entry and the size holds.
            // Device number `devices` is the one that posts alone, for the baseline.
            var entries = Enumerable.Range(0, size)
                .Select(i => (object?)Entry(i <= devices ? Device(i) : "other" + i.ToString(CultureInfo.InvariantCulture), i <= devices ? 0 : 1_000_000 + i)).ToList();
            Finish(setup.GetReference("Leaders").SetValueAsync(entries));
            var listJson = ListJsonBytes(entries);
            var clientMs = ClientMillisecondsPerTry(entries, devices);

            var alone = Post(report, [Open()], seconds / 3, listener: null, firstDevice: devices);
            var posters = Enumerable.Range(0, devices).Select(_ => Open()).ToArray();
            using var listener = new ListenerLoop(dispatch =>
            {
                var client = new CloudDatabase(backends.Create(parsed, log), dispatch, log);
                clients.Add(client);
                return client;
            });
            var crowd = Post(report, posters, seconds, listener);
            var lost = CountLost(setup, crowd.Committed, devices);

            var label = $"{backend} {strategy.ToString().ToLowerInvariant()} {entries.Count} entries";
            report.Figure($"{label}: posts/s, {devices} devices", crowd.PostsPerSecond, "posts/s", alone.PostsPerSecond, "1 device alone");
            report.Figure($"{label}: retries per post", crowd.RetriesPerPost, "retries", alone.RetriesPerPost, "1 device alone");
            var aloneMs = 1000.0 / alone.PostsPerSecond;
            report.Note(string.Create(CultureInfo.InvariantCulture,
                $"{label}: one post alone takes {aloneMs:0.###} ms: {clientMs:0.###} ms in the client (read the list, run the function, write it out), {Math.Max(0, aloneMs - clientMs):0.###} ms in transfer, server and commit"));
            report.Note(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {crowd.Succeeded} posted, {crowd.Failed} failed, {lost} updates lost; list {listJson / 1024.0:0.#} KB, moved twice per try (read, write): {2 * listJson * (1 + crowd.RetriesPerPost) / 1024.0:0.#} KB per post; update function {crowd.FunctionMilliseconds:0.###} ms per try"));
            if (listener.Latencies() is { Count: > 0 } latencies)
            {
                report.Figure($"{label}: commit to listener, p50", Percentile(latencies, 0.5), "ms", FrameSeconds * 1000, "one frame");
                report.Figure($"{label}: commit to listener, p99", Percentile(latencies, 0.99), "ms", FrameSeconds * 1000, "one frame", target: backend.StartsWith("postgres", StringComparison.Ordinal) ? 100 : null);
            }
            if (backend.StartsWith("postgres", StringComparison.Ordinal) && size == 1000 && devices >= 100)
            {
                report.Note(crowd.PostsPerSecond >= 1000 && lost == 0 && crowd.Failed == 0
                    ? "target (>= 1000 posts/s, nothing lost, 100 devices, 1000 entries): met"
                    : string.Create(CultureInfo.InvariantCulture, $"target (>= 1000 posts/s, nothing lost, 100 devices, 1000 entries): MISSED, {crowd.PostsPerSecond:0} posts/s, {crowd.Failed} failed, {lost} lost"));
            }
        }
        finally
        {
            Parallel.ForEach(clients, c => c.Dispose());
        }
    }

    private sealed record Outcome(double PostsPerSecond, double RetriesPerPost, int Succeeded, int Failed, double FunctionMilliseconds, ConcurrentDictionary<string, long> Committed);

    /// <summary>Every client posts rising scores for its device, one at a time, for <paramref name="seconds"/>.</summary>
    private static Outcome Post(BenchReport report, CloudDatabase[] clients, double seconds, ListenerLoop? listener, int firstDevice = 0)
    {
        var committed = new ConcurrentDictionary<string, long>();
        var tries = 0L;
        var succeeded = 0;
        var failed = 0;
        var functionTicks = 0L;
        var functionRuns = 0L;
        var firstError = (string?)null;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        Parallel.For(0, clients.Length, new ParallelOptions { MaxDegreeOfParallelism = clients.Length }, d =>
        {
            var device = Device(firstDevice + d);
            for (var score = 1L; clock.Elapsed < end; score++)
            {
                var post = LeaderboardFixture.Post(device, score);
                var task = clients[d].GetReference("Leaders").RunTransaction(data =>
                {
                    var start = Stopwatch.GetTimestamp();
                    var result = post(data);
                    Interlocked.Add(ref functionTicks, Stopwatch.GetTimestamp() - start);
                    Interlocked.Increment(ref functionRuns);
                    return result;
                });
                try
                {
                    var outcome = task.GetAwaiter().GetResult();
                    var at = Stopwatch.GetTimestamp();
                    if (!outcome.IsCommitted)
                    {
                        throw new InvalidOperationException($"A rising score of {device} was refused: the stored entry is ahead of what this device posted.");
                    }
                    listener?.Committed(device, score, at);
                    Interlocked.Add(ref tries, outcome.Tries);
                    Interlocked.Increment(ref succeeded);
                    committed[device] = score;
                }
                catch (CloudException e)
                {
                    Interlocked.Increment(ref failed);
                    firstError ??= e.Message;
                }
            }
        });
        var elapsed = clock.Elapsed.TotalSeconds;
        if (firstError is not null)
        {
            report.Note("first failure: " + firstError);
        }
        return new Outcome(succeeded / elapsed, succeeded == 0 ? 0 : (tries - succeeded) / (double)succeeded, succeeded, failed,
            functionRuns == 0 ? 0 : functionTicks * 1000.0 / Stopwatch.Frequency / functionRuns, committed);
    }

    /// <summary>Devices whose stored entry is not the last score they committed (a lost update), or that have more than one.</summary>
    private static int CountLost(CloudDatabase client, ConcurrentDictionary<string, long> committed, int devices)
    {
        var read = new TaskCompletionSource<object?>();
        var reference = client.GetReference("Leaders");
        void Handler(object? sender, CloudValueEventArgs e) => read.TrySetResult(e.Snapshot?.Value);
        reference.ValueChanged += Handler;
        var value = read.Task.GetAwaiter().GetResult();
        reference.ValueChanged -= Handler;
        var stored = LeaderboardFixture.EntriesByDevice(value);
        return Enumerable.Range(0, devices).Select(Device).Count(d =>
            committed.TryGetValue(d, out var best) && (!stored.TryGetValue(d, out var scores) || scores.Count != 1 || scores[0] != best));
    }

    private static string Device(int i) => "device" + i.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, object?> Entry(string device, long score) =>
        new() { ["score"] = score, ["name"] = "player " + device, ["date"] = "24/12/2026", ["deviceID"] = device };

    /// <summary>What one try costs the client on its own thread, measured apart: parse the stored list, run the post, write the new one.</summary>
    private static double ClientMillisecondsPerTry(List<object?> entries, int devices)
    {
        var json = CloudTree.ToJson(CloudTree.FromValue(entries));
        var path = CloudPath.Parse("Leaders");
        var tries = 0;
        // Warm up first: the first tries of a run pay for compiling the code, not for the work.
        for (var i = 0; i < 20; i++)
        {
            LeaderboardFixture.Post(Device(0), 2_000_000_000 + i)(CloudTree.NewMutable(path, CloudTree.FromJson(json)));
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(0.5) || tries < 5)
        {
            var data = CloudTree.NewMutable(path, CloudTree.FromJson(json));
            LeaderboardFixture.Post(Device(tries % devices), 1_000_000_000 + tries)(data);
            _ = CloudTree.ToJson(CloudTree.FromValue(data.Value));
            tries++;
        }
        return clock.Elapsed.TotalMilliseconds / tries;
    }

    private static int ListJsonBytes(List<object?> entries) => CloudTree.ToJson(CloudTree.FromValue(entries)).Length;

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

    private static void Finish(Task task) => task.GetAwaiter().GetResult();

    private static string Setting(string name, string fallback) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;

    /// <summary>
    /// Another game watching the list: its events are handed to a main thread that drains its
    /// queue once a frame, as the engine does, and the handler notes when each new score showed.
    /// </summary>
    private sealed class ListenerLoop : IDisposable
    {
        private readonly MainThreadContext _main = new(e => Console.Error.WriteLine(e));
        private readonly ConcurrentDictionary<(string, long), long> _commits = new();
        private readonly ConcurrentDictionary<(string, long), long> _seen = new();
        private readonly Thread _thread;
        private readonly CloudReference _reference;
        private volatile bool _isStopping;

        public ListenerLoop(Func<Action<Action>, CloudDatabase> open)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "bench main thread" };
            _thread.Start();
            _reference = open(_main.Post).GetReference("Leaders");
            _reference.ValueChanged += OnChanged;
        }

        public void Committed(string device, long score, long at) => _commits.TryAdd((device, score), at);

        // On the main thread, in the frame that drained the hand-off.
        private void OnChanged(object? sender, CloudValueEventArgs e)
        {
            var at = Stopwatch.GetTimestamp();
            foreach (var child in e.Snapshot?.Children ?? [])
            {
                if (child.Child("deviceID").Value is string device && child.Child("score").Value is long score)
                {
                    _seen.TryAdd((device, score), at);
                }
            }
        }

        private void Loop()
        {
            _main.BindToCurrentThread();
            var next = Stopwatch.GetTimestamp();
            while (!_isStopping)
            {
                _main.Drain();
                next += (long)(FrameSeconds * Stopwatch.Frequency);
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
        }

        /// <summary>Milliseconds from each commit to the frame whose handler saw it, sorted; commits never seen (overwritten first) are left out.</summary>
        public List<double> Latencies()
        {
            var list = new List<double>();
            foreach (var (key, committedAt) in _commits)
            {
                if (_seen.TryGetValue(key, out var seenAt))
                {
                    list.Add(Math.Max(0, (seenAt - committedAt) * 1000.0 / Stopwatch.Frequency));
                }
            }
            list.Sort();
            return list;
        }

        public void Dispose()
        {
            _isStopping = true;
            _thread.Join();
            _reference.ValueChanged -= OnChanged;
        }
    }
}
