using System.Diagnostics;
using Gyrex.Content;
using Gyrex.Game.Gameplay;
using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Bench;

/// <summary>
/// A leaderboard of 10,000 entries, of which a game receives the top 50 and its own: showing it
/// (the sort and the fill of the 50 rows) against the bare sort of the same entries, with its
/// allocation against a board of 10; and the frames in which a new read of the board arrives
/// against idle frames of the same game. Headless: the game scene without a window, on a SQLite
/// file of its own.
/// </summary>
public sealed class LeaderboardBench : IBenchmark
{
    private const int Entries = 10_000;
    /// <summary>
    /// Recorded rounds per measurement, also used as the array length and as the divisor for bytes
    /// per show.
    /// </summary>
    private const int Shows = 200;

    public string Name => "leaderboard";

    public string Description => "a board of 10,000 entries: showing it vs the bare sort; frames receiving a read vs idle frames";

    public void Run(BenchReport report)
    {
        // The process id and a fresh GUID give each run a folder of its own, so runs side by side
        // share no database and the recursive delete removes only this run's data.
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", $"board-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            // Both database clients are declared with using inside Measure, so they are disposed
            // before the finally block deletes the folder under them.
            Measure(report, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(BenchReport report, string folder)
    {
        var engine = new Engine(new EngineOptions { Log = new GameLog { MinimumLevel = LogLevel.Warning }, DataFolder = folder });
        engine.MainThread.BindToCurrentThread();
        using var cloud = CloudServices.Install(engine, CloudAddress.Parse(null, folder), new CloudBackends());
        GameSystems.Install(engine, Tunables.Default);
        GameSceneRefs refs = null!;
        engine.LoadScene(scene => refs = GameScene.Build(scene, isHeadless: true));
        var board = refs.Leaderboard;
        using var other = new SqliteCloudBackend(Path.Combine(folder, "cloud.sqlite"));
        other.Open();
        var random = new Random(5);

        for (var i = 0; i < Entries; i++)
        {
            Post(other, "device" + i, random.Next(1, 100_000));
        }
        Post(other, "top", 1_000_000);
        StepUntil(engine, () => board.EntriesOf(GameMode.Circle).Count == BoardRules.TopCount && board.EntriesOf(GameMode.Circle).Any(e => e.score == 1_000_000));

        // Showing: the rows filled from a freshly shuffled list each time, so every sort does real work.
        var list = (List<Game.Online.ElementLeaderBoard>)board.EntriesOf(GameMode.Circle);
        var copy = new List<Game.Online.ElementLeaderBoard>(list);
        var show = new double[Shows];
        var sort = new double[Shows];
        long showBytes = 0, sortBytes = 0;
        Comparison<Game.Online.ElementLeaderBoard> byScore = static (a, b) => b.score.CompareTo(a.score);
        board.toggleCircleMode.IsOn = true;
        for (var i = 0; i < Shows + 20; i++)
        {
            random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
            copy.Clear();
            copy.AddRange(list);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.GetTimestamp();
            board.OnChangeLeaderboardCircle(board.toggleCircleMode);
            var shown = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
            var shownBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            clock = Stopwatch.GetTimestamp();
            copy.Sort(byScore);
            var sorted = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
            var sortedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 20)
            {
                show[i - 20] = shown;
                sort[i - 20] = sorted;
                showBytes += shownBytes;
                sortBytes += sortedBytes;
            }
        }
        Array.Sort(show);
        Array.Sort(sort);
        report.Figure("show a board of 10,000 entries, median", show[Shows / 2], "ms", sort[Shows / 2], "bare sort of the same list", target: 5);
        report.Figure("show a board of 10,000 entries, slowest", show[^1], "ms", sort[^1], "bare sort of the same list", target: 5);
        var small = AllocationOfShow(board, list, 10);
        report.Figure("bytes per show, 10,000 entries", showBytes / (double)Shows, "B", small, "bytes per show, 10 entries");
        report.Note($"the bare sort allocated {sortBytes / (double)Shows:0} B per sort");

        // Receiving: frames while a changed board is read and swapped in, against idle frames.
        var idle = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            idle.Add(TimedFrame(engine));
        }
        var receiving = new List<double>();
        var swapping = new List<double>();
        var swappingShown = new List<double>();
        var isSwapped = false;
        board.ListReplaced += _ => isSwapped = true;
        var collections = GC.CollectionCount(1);
        for (var round = 1; round <= 10; round++)
        {
            // The second half with the board on screen: a new value then fills the rows again in the same frame.
            if (round == 6)
            {
                board.OnShowLeaderboard();
                for (var i = 0; i < 30; i++)
                {
                    TimedFrame(engine);
                }
            }
            Post(other, "top", 1_000_000 + round);
            var until = Stopwatch.StartNew();
            while (until.Elapsed.TotalSeconds < 20 && board.EntriesOf(GameMode.Circle).Count(e => e.score == 1_000_000 + round) == 0)
            {
                isSwapped = false;
                var ms = TimedFrame(engine);
                receiving.Add(ms);
                if (isSwapped)
                {
                    (round < 6 ? swapping : swappingShown).Add(ms);
                }
            }
        }
        idle.Sort();
        receiving.Sort();
        swapping.Sort();
        swappingShown.Sort();
        report.Figure("frame while a read of the board arrives, slowest", receiving[^1], "ms", idle[^1], "slowest idle frame", target: 2);
        report.Figure("frame while a read of the board arrives, median", receiving[receiving.Count / 2], "ms", idle[idle.Count / 2], "median idle frame");
        report.Figure("the frames that swapped a new list in, board closed, slowest", swapping[^1], "ms", idle[^1], "slowest idle frame", target: 2);
        report.Figure("the same with the board on screen, slowest", swappingShown[^1], "ms", idle[^1], "slowest idle frame", target: 2);
        report.Figure("frame while a read of the board arrives, 95th percentile", receiving[(int)(receiving.Count * 0.95)], "ms", idle[(int)(idle.Count * 0.95)], "95th percentile idle frame", target: 2);
        // Every frame of the process counts here, a pause of the machine included; the swap frames above are the list's own cost.
        report.Note($"{receiving.Count} frames ran while ten new reads of the board arrived; {receiving.Count(t => t > 2)} took over 2 ms; {GC.CollectionCount(1) - collections} collections of generation 1 or 2 happened meanwhile");
    }

    /// <summary>
    /// Averages the bytes of one show with the list cut to its first entries. It edits the caller's
    /// list in place and refills that same instance at the end, so count must not exceed the list's
    /// length.
    /// </summary>
    private static double AllocationOfShow(Game.Online.LeaderBoardManager board, List<Game.Online.ElementLeaderBoard> list, int count)
    {
        var kept = new List<Game.Online.ElementLeaderBoard>(list);
        list.RemoveRange(count, list.Count - count);
        long bytes = 0;
        for (var i = 0; i < Shows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            board.OnChangeLeaderboardCircle(board.toggleCircleMode);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        list.Clear();
        list.AddRange(kept);
        return bytes / (double)Shows;
    }

    /// <summary>
    /// Returns the real milliseconds one frame took. The 1/60 is only the step handed to the
    /// engine, and the sleep comes after the clock is read, so it is not counted.
    /// </summary>
    private static double TimedFrame(Engine engine)
    {
        var clock = Stopwatch.GetTimestamp();
        engine.Frame(1.0 / 60.0);
        var ms = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
        // Real time passes for the client's and the reader's threads, as between frames of a window.
        Thread.Sleep(1);
        return ms;
    }

    private static void Post(SqliteCloudBackend backend, string device, int score) =>
        backend.PostScore(new ScorePost("Leaders", device, (device + new string('s', 40))[..40], score, device.Length <= 12 ? device : device[..12], "24/12/2026"));

    private static void StepUntil(Engine engine, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 60)
            {
                throw new TimeoutException("The game never read the board.");
            }
            TimedFrame(engine);
        }
    }
}
