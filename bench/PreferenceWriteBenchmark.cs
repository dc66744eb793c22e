/*
 * Times single integer writes to a SQLite preference store, then the same number of 64-byte
 * appends to a plain file in the same temporary folder. Both loops run on the calling thread, so
 * the per-thread allocation counter sees what each costs there. The store is warmed up, measured
 * and closed before the baseline file is opened, so neither series runs while the other's file is
 * in use. Sorting the two series lets the report pair median with median and slowest with slowest.
 */
using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench;

/// <summary>
/// One preference write (SQLite, WAL, synchronous NORMAL, committed before return). Baseline: the
/// same number of bytes appended to a plain file and flushed to the operating system, which is
/// the least any write that survives a killed process can cost.
/// </summary>
public sealed class PreferenceWriteBenchmark : IBenchmark
{
    private const int Writes = 4000;

    public string Name => "prefs";

    public string Description => $"preference write, median of {Writes}";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", "prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = SqlitePreferenceStore.Open(Path.Combine(folder, PreferenceStores.FileName));
            var keys = Enumerable.Range(0, 32).Select(i => "key" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
            var samples = new double[Writes];
            // 200 untimed writes touch all 32 keys, so no timed write is the first for its key.
            // The values here are zero or negative and each key's last one is below zero, so the
            // first timed write to a key changes its value; later ones differ by 32.
            for (var i = 0; i < 200; i++)
            {
                store.SetInt(keys[i % keys.Length], -i);
            }
            // Read after the sample array and the warm-up, so neither is counted.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Writes; i++)
            {
                var start = Stopwatch.GetTimestamp();
                store.SetInt(keys[i % keys.Length], i);
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var bytesPerWrite = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)Writes;
            // Closed before the baseline runs and before the folder is deleted.
            store.Dispose();

            var baseline = new double[Writes];
            double plainBytesPerWrite;
            // A buffer size of 1 turns off FileStream's own buffering, so each 64-byte write goes
            // straight to the operating system.
            using (var file = new FileStream(Path.Combine(folder, "plain.bin"), FileMode.Create, FileAccess.Write, FileShare.Read, 1))
            {
                var record = new byte[64];
                var plainBefore = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Writes; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    file.Write(record);
                    file.Flush(flushToDisk: false);
                    baseline[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                plainBytesPerWrite = (GC.GetAllocatedBytesForCurrentThread() - plainBefore) / (double)Writes;
            }
            Array.Sort(samples);
            Array.Sort(baseline);
            // Indices into the ascending arrays: 2000 is the upper of the two middle samples, 3960
            // leaves 40 samples from there up, and the last is the slowest.
            report.Figure("write, median", samples[Writes / 2], "ms", baseline[Writes / 2], "plain file append + flush", target: 0.2);
            report.Figure("write, 99th percentile", samples[(int)(Writes * 0.99)], "ms", baseline[(int)(Writes * 0.99)], "plain file append + flush");
            report.Figure("write, slowest", samples[^1], "ms", baseline[^1], "plain file append + flush");
            // A coin stores the balance on the main thread: what the write leaves for the collector.
            report.Figure("bytes allocated per write, calling thread", bytesPerWrite, "B", plainBytesPerWrite, "plain file append + flush", target: 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
