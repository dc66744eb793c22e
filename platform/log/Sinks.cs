using System.Collections.Concurrent;

namespace Gyrex.Platform.Log;

/// <summary>Writes every line to the standard error stream, so standard output stays the program's own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private char[] _line = new char[256];

    public void Write(LogLevel level, string message, string? context)
    {
        lock (_gate)
        {
            // One write of the whole line: the stream flushes after each, and a line must not be split.
            var length = LogLineText.Compose(ref _line, level, message, context, utcTime: null);
            Console.Error.Write(_line.AsSpan(0, length));
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            Console.Error.Flush();
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context)
{
    public override string ToString() => GameLog.Format(Level, Message, Context);
}

/// <summary>Keeps every line in memory, for tests and for tools that show the log.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public void Write(LogLevel level, string message, string? context) => _entries.Enqueue(new LogEntry(level, message, context));

    public void Clear() => _entries.Clear();

    /// <summary>Lines at <paramref name="level"/> whose message contains <paramref name="fragment"/>.</summary>
    public IReadOnlyList<LogEntry> Find(LogLevel level, string fragment) =>
        [.. _entries.Where(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal))];

    public bool Contains(LogLevel level, string fragment) => Find(level, fragment).Count > 0;

    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);
}
