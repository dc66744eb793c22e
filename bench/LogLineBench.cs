/*
 * Times log.Info call by call on the calling thread, once with the sink written and flushed there
 * and once with the same kind of sink behind a BackgroundLogSink. Run takes both measurements for
 * a file sink and for one that sleeps on each write, and reports the background figure against the
 * direct one. Allocation is counted apart: BytesPerLine covers the whole process, Formatted a
 * single string built by hand. The helpers dispose the sinks they open before returning, so that
 * Run can then delete its temporary folder.
 */
using System.Diagnostics;
using Gyrex.Platform.Log;

namespace Gyrex.Bench;

/// <summary>
/// What one log line costs the thread that writes it. Baseline: the sink called on that thread
/// and flushed per line, as the game did before its lines went to a background writer.
/// </summary>
public sealed class LogLineBench : IBenchmark
{
    private const int Lines = 3000;

    public string Name => "log-line";

    public string Description => $"a log line on the game thread, {Lines} lines to a file and to a slow terminal";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", "log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var direct = Measure(() => FileLogSink.Open(Path.Combine(folder, "direct.log")), isBackground: false);
            var background = Measure(() => FileLogSink.Open(Path.Combine(folder, "background.log")), isBackground: true);
            report.Figure("to the file, median", background.Median, "µs", direct.Median, "written and flushed on the calling thread");
            report.Figure("to the file, 99th percentile", background.P99, "µs", direct.P99, "written and flushed on the calling thread");

            var perLine = BytesPerLine(Path.Combine(folder, "bytes.log"));
            report.Figure("bytes allocated per line, whole process", perLine, "B", Formatted(), "the line made as one string", 0);

            var slowDirect = Measure(() => new SlowSink(), isBackground: false);
            var slowBackground = Measure(() => new SlowSink(), isBackground: true);
            report.Figure("to a terminal taking 1 ms a line, median", slowBackground.Median, "µs", slowDirect.Median, "written on the calling thread");
            report.Figure("to a terminal taking 1 ms a line, slowest", slowBackground.Max, "µs", slowDirect.Max, "written on the calling thread");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Calls open once, so each measurement gets a fresh sink, and returns microseconds per line. A
    /// background wrapper is disposed before inner, because it writes into it.
    /// </summary>
    private static (double Median, double P99, double Max) Measure(Func<ILogSink> open, bool isBackground)
    {
        var inner = open();
        ILogSink sink = isBackground ? new BackgroundLogSink(inner) : inner;
        var log = new GameLog();
        log.AddSink(sink);
        var samples = new double[Lines];
        for (var i = 0; i < Lines; i++)
        {
            // The direct case pays for its flush inside the timed span; the background case is
            // timed for log.Info alone.
            var start = Stopwatch.GetTimestamp();
            log.Info("Autoplay run 12: Circle, 31 points, 4 gems, 22.5 s.");
            if (!isBackground)
            {
                inner.Flush();
            }
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        (sink as IDisposable)?.Dispose();
        (inner as IDisposable)?.Dispose();
        // The percentiles are read by index, so the samples must be in order: of 3000, index 2970
        // has 29 slower samples above it.
        Array.Sort(samples);
        return (samples[Lines / 2], samples[(int)(Lines * 0.99)], samples[^1]);
    }

    /// <summary>Every byte the process allocates while lines go through the background writer into the file, per line, once both have grown their buffers.</summary>
    private static double BytesPerLine(string path)
    {
        using var file = FileLogSink.Open(path);
        // Declared after the file, so it is disposed first, while the file it writes to is still
        // open.
        using var sink = new BackgroundLogSink(file);
        var log = new GameLog();
        log.AddSink(sink);
        // A first round grows the queue and the buffers as far as this pace needs them.
        for (var i = 0; i < Lines; i++)
        {
            log.Info("Autoplay run 12: Circle, 31 points, 4 gems, 22.5 s.");
        }
        // Lines of the first round still waiting in the queue would otherwise be written, and
        // counted, after the reading below.
        log.Flush();
        // The process-wide counter is needed because the writer works on another thread, which a
        // per-thread count would miss.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < Lines; i++)
        {
            log.Info("Autoplay run 12: Circle, 31 points, 4 gems, 22.5 s.");
        }
        log.Flush();
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Lines;
    }

    private static double Formatted()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {GameLog.Format(LogLevel.Info, "Autoplay run 12: Circle, 31 points, 4 gems, 22.5 s.", null)}";
        // Keeps the string in use, so that building it can't be dropped as dead work.
        GC.KeepAlive(line);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class SlowSink : ILogSink
    {
        public void Write(LogLevel level, string message, string? context) => Thread.Sleep(1);
    }
}
