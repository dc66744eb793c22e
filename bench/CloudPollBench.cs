using System.Diagnostics;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Bench;

/// <summary>
/// What the cloud client's thread allocates while it only looks for changes (every 10 ms) on the
/// default SQLite file, with nothing changing: bytes per second of the whole process, beside the
/// same process idling without a client for as long.
/// </summary>
public sealed class CloudPollBench : IBenchmark
{
    private static readonly TimeSpan s_measured = TimeSpan.FromSeconds(3);

    public string Name => "cloud-poll";

    public string Description => "bytes per second the cloud client allocates while it polls an unchanged SQLite file";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench-poll-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var idle = BytesPerSecond();
            double polling;
            using (var client = new CloudDatabase(new SqliteCloudBackend(Path.Combine(folder, "cloud.sqlite")), static a => a(), new GameLog()))
            {
                // Opened, migrated and past its first looks before the count starts.
                Thread.Sleep(500);
                polling = BytesPerSecond();
            }
            report.Figure("bytes per second while polling", polling, "B/s", idle, "the process idling without a client");
            // Whole bytes: the two spans differ by a few microseconds, which leaves a fraction of a byte.
            report.Figure("  of which the client's own", Math.Max(0, Math.Round(polling - idle)), "B/s", polling, "all bytes while polling", 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double BytesPerSecond()
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(s_measured);
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / watch.Elapsed.TotalSeconds;
    }
}
