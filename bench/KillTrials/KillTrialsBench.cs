using System.Diagnostics;
using System.Globalization;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// "Killed at any moment, nothing lost", tried: children that write through the real preference
/// store and local files are killed with SIGKILL at random moments, and so is the real game
/// while its bot plays, each on one data folder that every trial inherits from the last.
/// Options: --trials N (default 500), --game-trials N (default the same), --seed N.
/// </summary>
public sealed class KillTrialsBench : IBenchmark
{
    // From the child's start: the early part of the window lands on the open (a journal being
    // replayed and folded in), the rest on writes.
    private static readonly TimeSpan s_writeWindow = TimeSpan.FromMilliseconds(600);

    // The game needs about a second to start; the rest of the window is play, runs and their saves.
    private static readonly TimeSpan s_gameWindow = TimeSpan.FromMilliseconds(3000);

    public string Name => "kill-trials";

    public string Description => "SIGKILL at random moments: files corrupted, values lost, files set aside";

    public void Run(BenchReport report)
    {
        var trials = report.IntOption("trials", 500);
        var gameTrials = report.IntOption("game-trials", trials);
        var random = new Random(report.IntOption("seed", 1));
        var root = Directory.CreateTempSubdirectory("gyrex-kill-trials-");
        try
        {
            RunWrites(report, trials, random, Path.Combine(root.FullName, "writes"));
            RunGame(report, gameTrials, random, Path.Combine(root.FullName, "game"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>The command that starts this assembly as a writer child on <paramref name="folder"/>.</summary>
    public static ProcessStartInfo WriterCommand(string folder)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(typeof(WriterChild).Assembly.Location);
        start.ArgumentList.Add(WriterChild.Command);
        start.ArgumentList.Add(folder);
        return start;
    }

    private static void RunWrites(BenchReport report, int count, Random random, string folder)
    {
        var trials = new WriteTrials(folder, WriterCommand);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            trials.RunOne(s_writeWindow * random.NextDouble());
        }
        report.Note(Invariant($"writes: {trials.Trials} trials in {watch.Elapsed.TotalSeconds:F0} s, {trials.Promises} writes reported, {trials.KilledWhileOpening} kills during the start"));
        report.Note(Invariant($"writes: corrupted {trials.Corrupted}, lost {trials.Lost}, set aside {trials.SetAside}, opened in memory {trials.FellBack}, ended by themselves {trials.EndedEarly}"));
        report.Figure("writes: WAL after the last kill", trials.WalBytes / 1024.0, "KiB", trials.FileBytes / 1024.0, "the preference file");
        Problems(report, trials.Problems);
    }

    private static void RunGame(BenchReport report, int count, Random random, string folder)
    {
        if (GameAutoplayBench.FindApp() is not { } app)
        {
            report.Note("game: the app is not built (dotnet build app -c Release); skipped");
            return;
        }
        var trials = new GameTrials(app, folder);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            trials.RunOne(s_gameWindow * random.NextDouble(), seed: i + 1);
        }
        var latest = string.Join(", ", trials.Latest.Select(p => Invariant($"{p.Key} {p.Value}")));
        report.Note(Invariant($"game: {trials.Trials} trials in {watch.Elapsed.TotalSeconds:F0} s ({app}); stored at the end: {latest}"));
        report.Note(Invariant($"game: corrupted {trials.Corrupted}, best scores gone back {trials.WentBack}, set aside {trials.SetAside}, ended by themselves {trials.EndedEarly}; sessions that spent gems on continues {trials.GemsSpent}"));
        report.Note(Invariant($"game: WAL after the last kill {trials.WalBytes / 1024.0:F1} KiB"));
        Problems(report, trials.Problems);
    }

    private static void Problems(BenchReport report, List<string> problems)
    {
        foreach (var p in problems.Take(20))
        {
            report.Note("  " + p);
        }
        if (problems.Count > 20)
        {
            report.Note(Invariant($"  … and {problems.Count - 20} more"));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
