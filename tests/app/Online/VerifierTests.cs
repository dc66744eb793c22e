using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gyrex.Game.Replay;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using static Gyrex.App.Tests.BotReplays;

namespace Gyrex.App.Tests.Online;

/// <summary>
/// The verifier as an operator runs it (the real executable) against a file and against a server
/// set up by the project's script: posted bests enter the board only once their replays play to
/// their scores, and workers share, lose and recover work without marking anything twice.
/// </summary>
public sealed class VerifierTests
{
    private const string Board = "Leaders";

    [Fact]
    public void On_a_file_honest_bests_enter_the_board_and_every_false_one_is_rejected_with_its_reason() =>
        OnFile(HonestAndFalse);

    [Fact]
    public void On_a_file_two_verifiers_share_the_work_and_a_killed_one_loses_nothing() =>
        OnFile(SharedAndKilled);

    [ServerFact]
    public void On_a_server_honest_bests_enter_the_board_and_every_false_one_is_rejected_with_its_reason() =>
        OnServer(HonestAndFalse);

    [ServerFact]
    public void On_a_server_the_verifier_ends_a_players_session_that_sits_in_a_transaction_past_the_owners_limit()
    {
        using var server = PostgresServer.Start();
        var roles = GameRoles.SetUp(server, "gyrex", out _);
        using (var owner = new PostgresCloudBackend(CloudAddress.Parse(roles.Owner, "."), new GameLog()))
        {
            owner.Migrate();
        }
        server.Execute("UPDATE gyrex_session_limits SET idle_in_transaction_seconds = 1", "gyrex");
        using var hog = new Npgsql.NpgsqlConnection(roles.ConnectionString("gyrex_player", GameRoles.PlayerPassword));
        hog.Open();
        using (var hold = new Npgsql.NpgsqlCommand("SET idle_in_transaction_session_timeout = 0; BEGIN; SELECT 1", hog))
        {
            hold.ExecuteNonQuery();
        }
        var folder = TempFolder.Create("verifier");
        try
        {
            using var verifier = GameProcess.Start(["--verify-scores", "--workers", "1", "--database", roles.Verifier, "--data-dir", folder]);
            WaitUntil(() => verifier.OutputSoFar.Contains("Ended 1 players' sessions that passed the server's session limits.", StringComparison.Ordinal), verifier);
            Assert.ThrowsAny<Exception>(() => new Npgsql.NpgsqlCommand("SELECT 1", hog).ExecuteNonQuery());
            verifier.Signal("TERM");
            var result = verifier.WaitForExit();
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("cannot end players' overdue sessions", result.Output);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [ServerFact]
    public void On_a_server_two_verifiers_share_the_work_and_a_killed_one_loses_nothing() =>
        OnServer(SharedAndKilled);

    [Fact]
    public void The_game_posts_its_bests_with_replays_that_another_process_verifies_onto_the_board()
    {
        var folder = TempFolder.Create("verifier-game");
        try
        {
            var played = GameProcess.Run(["--headless", "--autoplay", "--frames", "9000", "--seed", "5", "--data-dir", folder, "--log-level", "warning"]);
            Assert.True(played.ExitCode == 0, played.ToString());
            var file = Path.Combine(folder, "cloud.sqlite");
            var backend = new SqliteCloudBackend(file);
            backend.Open();
            using var store = new Store(backend, backend, "sqlite:" + file, folder);
            var posted = store.Queue.Counts();
            Assert.True(posted.Waiting + posted.Verified >= 2, $"the bot's bests were not posted: {posted}");
            using (var verifier = store.StartVerifier())
            {
                WaitUntil(() => store.Queue.Counts().Waiting == 0, verifier);
                verifier.Signal("TERM");
                verifier.WaitForExit();
            }
            var decided = store.Queue.Counts();
            Assert.Equal(0, decided.Rejected);
            Assert.Single(store.Top());
            Assert.Single(backend.ReadBoard("LeadersHexagon", "nobody").Top);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static void HonestAndFalse(Store store)
    {
        var honest = Honest;
        var bytes = ReplayCodec.Write(honest);
        // One post per device: (device, posted score, replay bytes, what the verifier must say).
        (string Device, int Score, byte[] Replay, string? Reason)[] posts =
        [
            ("honest", honest.Score, bytes, null),
            ("edited", honest.Score + 7, ReplayCodec.Write(With(honest, score: honest.Score + 7)), "score-differs"),
            ("other-build", honest.Score, ReplayCodec.Write(With(honest, build: "0.0.1-00000000deadbeef")), "cannot verify"),
            ("truncated", honest.Score, bytes[..(bytes.Length / 2)], "malformed"),
            ("endless", honest.Score, ReplayCodec.Write(Endless(honest)), "too-long"),
        ];
        foreach (var post in posts)
        {
            Assert.Equal(PostOutcome.Checking, store.Submit(post.Device, post.Score, post.Replay));
        }
        // Checking: its own device sees it at once, marked; nobody else sees any of them.
        Assert.True(store.Checking("honest") is { IsChecking: true } mine && mine.Score == honest.Score);
        Assert.Empty(store.Top());

        using (var verifier = store.StartVerifier())
        {
            WaitUntil(() => store.Queue.Counts().Waiting == 0, verifier);
            verifier.Signal("TERM");
            var result = verifier.WaitForExit();
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("stopped", result.Output);
        }

        Assert.Equal([("honest", honest.Score)], store.Top());
        Assert.Null(store.Checking("honest"));
        Assert.Equal(new SubmissionCounts(0, 1, 4), store.Queue.Counts());
        for (var i = 1; i < posts.Length; i++)
        {
            var reason = store.Queue.RejectionOf(i + 1);
            Assert.True(reason is not null && reason.StartsWith(posts[i].Reason!, StringComparison.Ordinal), $"{posts[i].Device}: {reason}");
            Assert.Null(store.Checking(posts[i].Device));
        }
    }

    private static void SharedAndKilled(Store store)
    {
        var honest = ReplayCodec.Write(Honest);
        // First one that keeps a replayer busy for seconds, then honest bests of a dozen devices.
        store.Submit("slow", Honest.Score, ReplayCodec.Write(Slow(Honest)));
        using (var first = store.StartVerifier(lease: 2))
        {
            WaitUntil(() => first.OutputSoFar.Contains("submission 1", StringComparison.Ordinal) && first.OutputSoFar.Contains("replaying", StringComparison.Ordinal), first);
            Thread.Sleep(300);
            first.Kill();
            first.WaitForExit();
        }
        // Killed mid-replay: the submission is neither lost nor marked, only claimed for a while.
        Assert.Equal(new SubmissionCounts(1, 0, 0), store.Queue.Counts());
        for (var i = 0; i < 12; i++)
        {
            store.Submit($"device-{i}", Honest.Score, honest);
        }

        using var a = store.StartVerifier(lease: 2);
        using var b = store.StartVerifier(lease: 2);
        WaitUntil(() => store.Queue.Counts().Waiting == 0, a, b);
        a.Signal("TERM");
        b.Signal("TERM");
        var outputs = a.WaitForExit().Output + b.WaitForExit().Output;

        Assert.Equal(new SubmissionCounts(0, 12, 1), store.Queue.Counts());
        Assert.StartsWith("score-differs", store.Queue.RejectionOf(1));
        Assert.Equal(12, store.Top().Length);
        // Every submission was decided by one verifier, once.
        var decided = Regex.Matches(outputs, @"submission (\d+): [^:\n]*: (verified|rejected)").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(13, decided.Count);
        Assert.Equal(13, decided.Distinct().Count());
    }

    private static void WaitUntil(Func<bool> condition, params GameProcess[] verifiers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
            {
                Assert.Fail("the verifiers did not finish:\n" + string.Join("\n---\n", verifiers.Select(v => v.OutputSoFar)));
            }
            Thread.Sleep(100);
        }
    }

    private static void OnFile(Action<Store> flow)
    {
        var folder = TempFolder.Create("verifier");
        try
        {
            var file = Path.Combine(folder, "cloud.sqlite");
            var backend = new SqliteCloudBackend(file);
            backend.Open();
            using var store = new Store(backend, backend, "sqlite:" + file, folder);
            flow(store);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static void OnServer(Action<Store> flow)
    {
        using var server = PostgresServer.Start();
        var roles = GameRoles.SetUp(server, "gyrex", out _);
        var log = new GameLog();
        using (var owner = new PostgresCloudBackend(CloudAddress.Parse(roles.Owner, "."), log))
        {
            owner.Migrate();
        }
        var player = new PostgresCloudBackend(CloudAddress.Parse(roles.Player, "."), log);
        player.Open();
        var verifier = new PostgresCloudBackend(CloudAddress.Parse(roles.Verifier, "."), log);
        verifier.Open();
        var folder = TempFolder.Create("verifier");
        try
        {
            using var store = new Store(player, verifier, roles.Verifier, folder);
            // Players may not mark their own bests, nor post one without its replay.
            Assert.Throws<CloudException>(() => player.MarkVerified(1, "me"));
            Assert.Throws<CloudException>(() => player.PostScore(new ScorePost(Board, "cheat", SecretOf("cheat"), 999, "Cheat", "01/02/2026")));
            flow(store);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static string SecretOf(string device) => (device + new string('s', 40))[..40];

    /// <summary>One database as the tests use it: players post through one connection, the queue is read through the verifiers' role.</summary>
    private sealed class Store(ICloudBackend player, ISubmissionQueue queue, string address, string folder) : IDisposable
    {
        public ISubmissionQueue Queue => queue;

        public PostOutcome Submit(string device, int score, byte[] replay) =>
            player.SubmitScore(new ScorePost(Board, device, SecretOf(device), score, device.Length > 12 ? device[..12] : device, "01/02/2026"), replay);

        public BoardEntry? Checking(string device) => player.ReadChecking(Board, device);

        public (string Name, int Score)[] Top() => [.. player.ReadBoard(Board, "nobody").Top.Select(e => (e.Name, e.Score))];

        public GameProcess StartVerifier(double lease = 300) => GameProcess.Start(
            ["--verify-scores", "--workers", "1", "--lease", lease.ToString(CultureInfo.InvariantCulture), "--database", address, "--data-dir", folder]);

        public void Dispose()
        {
            player.Dispose();
            if (!ReferenceEquals(player, queue))
            {
                queue.Dispose();
            }
        }
    }
}
