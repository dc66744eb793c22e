using System.Collections.Concurrent;
using System.Text;

namespace Gyrex.Platform.Log;

/// <summary>Writes every line to the standard error stream, so standard output stays the program's own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message, string? context)
    {
        var line = GameLog.Format(level, message, context);
        lock (_gate)
        {
            Console.Error.WriteLine(line);
        }
    }
}

/// <summary>
/// Appends lines to a file in the data folder with a UTC time stamp. The previous session's file
/// is kept once as "name.1" so a crash report survives the next start.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which a session stops writing, so an error repeated every frame cannot fill the disk.</summary>
    public const long DefaultLimitBytes = 16L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly long _limitBytes;
    private long _writtenBytes;
    private bool _isFull;

    private FileLogSink(StreamWriter writer, string path, long limitBytes)
    {
        _writer = writer;
        Path = path;
        _limitBytes = limitBytes;
    }

    public string Path { get; }

    /// <summary>Opens (or creates) the file; throws the usual IO exceptions when the folder cannot be written.</summary>
    public static FileLogSink Open(string path, long limitBytes = DefaultLimitBytes)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        if (File.Exists(path))
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        return new FileLogSink(writer, path, limitBytes);
    }

    public void Write(LogLevel level, string message, string? context)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {GameLog.Format(level, message, context)}";
        lock (_gate)
        {
            if (_isFull)
            {
                return;
            }
            // Characters, not bytes: close enough for a limit that only guards the disk.
            _writtenBytes += line.Length + 1;
            if (_writtenBytes > _limitBytes)
            {
                _isFull = true;
                _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} warning: log file limit of {_limitBytes} bytes reached; further lines go to the console only.");
                return;
            }
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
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
