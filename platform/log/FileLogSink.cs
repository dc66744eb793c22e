using System.Text;

namespace Gyrex.Platform.Log;

/// <summary>
/// Appends lines to a file in the data folder with a UTC time stamp. The previous session's file
/// is kept once as "name.1" so a crash report survives the next start. Lines are buffered until
/// <see cref="Flush"/>; meant to be driven by a <see cref="BackgroundLogSink"/>, which flushes.
/// A failed write throws to the caller, which decides to stop using the sink.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which a session stops writing, so an error repeated every frame cannot fill the disk.</summary>
    public const long DefaultLimitBytes = 16L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly StreamWriter _writer;
    private readonly long _limitBytes;
    private long _writtenBytes;
    private bool _isFull;
    private bool _isBroken;
    // The line being written, kept from line to line so that writing one makes no string.
    private char[] _line = new char[256];

    private FileLogSink(FileStream stream, string path, long limitBytes)
    {
        _stream = stream;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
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
        // Unbuffered: the writer's buffer is the only one, so a failed flush leaves nothing behind in the stream.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        return new FileLogSink(stream, path, limitBytes);
    }

    public void Write(LogLevel level, string message, string? context)
    {
        lock (_gate)
        {
            if (_isFull || _isBroken)
            {
                return;
            }
            var length = LogLineText.Compose(ref _line, level, message, context, DateTime.UtcNow);
            // Characters, not bytes: close enough for a limit that only guards the disk.
            _writtenBytes += length;
            if (_writtenBytes > _limitBytes)
            {
                _isFull = true;
                length = LogLineText.Compose(ref _line, LogLevel.Warning, $"log file limit of {_limitBytes} bytes reached; further lines go to the console only.", null, DateTime.UtcNow);
            }
            try
            {
                _writer.Write(_line.AsSpan(0, length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // The buffers now hold bytes that can never be written: they are thrown away at
                // close, so that closing the file cannot fail the same way again.
                _isBroken = true;
                throw;
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (!_isBroken)
            {
                try
                {
                    _writer.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    _isBroken = true;
                    throw;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                if (_isBroken)
                {
                    // Closing without the writer's flush: its buffered lines are lost anyway.
                    _stream.Dispose();
                }
                else
                {
                    _writer.Dispose();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Nothing more can be written; closing must not end the game.
            }
        }
    }
}
