namespace Gyrex.Platform.Log;

/// <summary>
/// Hands lines to another sink on a thread of its own, so no frame waits on a disk or a terminal.
/// The queue is bounded: when the writer falls behind, new lines are dropped and counted, and the
/// count is written once it catches up. Error lines are flushed as soon as they are written, so
/// a crash right after one still leaves it on disk. The first failure of the sink silences it for
/// good and is reported once through <c>onFailure</c> (to the other sinks).
/// </summary>
public sealed class BackgroundLogSink : ILogSink, IDisposable
{
    public const int DefaultCapacity = 4096;

    // Exit must not hang on a disk that no longer answers; lines still queued then are lost.
    private static readonly TimeSpan s_drainTimeout = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly Queue<LogEntry> _queue;
    private readonly int _capacity;
    private readonly ILogSink _inner;
    private readonly Action<Exception>? _onFailure;
    private readonly Thread _thread;
    private int _dropped;
    private bool _isClosing;
    private bool _isFailed;
    // True while a batch taken off the queue is being written; Flush waits for it too.
    private bool _isWriting;

    public BackgroundLogSink(ILogSink inner, Action<Exception>? onFailure = null, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _inner = inner;
        _onFailure = onFailure;
        _capacity = capacity;
        _queue = new Queue<LogEntry>(Math.Min(capacity, 256));
        _thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
        _thread.Start();
    }

    public ILogSink Inner => _inner;

    /// <summary>True once the sink failed; nothing reaches it after that.</summary>
    public bool IsFailed
    {
        get
        {
            lock (_gate)
            {
                return _isFailed;
            }
        }
    }

    public void Write(LogLevel level, string message, string? context)
    {
        lock (_gate)
        {
            if (_isClosing || _isFailed)
            {
                return;
            }
            if (_queue.Count >= _capacity)
            {
                _dropped++;
                return;
            }
            _queue.Enqueue(new LogEntry(level, message, context));
            if (_queue.Count == 1)
            {
                Monitor.Pulse(_gate);
            }
        }
    }

    /// <summary>
    /// Waits until every line queued so far has been written and flushed, the sink failed, or a
    /// few seconds passed. For the end of a session and for tests; frames never call it.
    /// </summary>
    public void Flush()
    {
        var deadline = Environment.TickCount64 + (long)s_drainTimeout.TotalMilliseconds;
        lock (_gate)
        {
            while ((_queue.Count > 0 || _dropped > 0 || _isWriting) && !_isFailed && _thread.IsAlive && Environment.TickCount64 < deadline)
            {
                Monitor.Wait(_gate, 50);
            }
        }
    }

    private void Run()
    {
        var batch = new List<LogEntry>();
        while (true)
        {
            int dropped;
            lock (_gate)
            {
                _isWriting = false;
                Monitor.PulseAll(_gate);
                while (_queue.Count == 0 && _dropped == 0 && !_isClosing)
                {
                    Monitor.Wait(_gate);
                }
                if (_queue.Count == 0 && _dropped == 0)
                {
                    return;
                }
                while (_queue.Count > 0)
                {
                    batch.Add(_queue.Dequeue());
                }
                dropped = _dropped;
                _dropped = 0;
                _isWriting = true;
            }
            if (!TryWrite(batch, dropped))
            {
                return;
            }
            batch.Clear();
        }
    }

    private bool TryWrite(List<LogEntry> batch, int dropped)
    {
        try
        {
            if (dropped > 0)
            {
                _inner.Write(LogLevel.Warning, $"{dropped} log lines were dropped: they came faster than they could be written.", null);
            }
            foreach (var entry in batch)
            {
                _inner.Write(entry.Level, entry.Message, entry.Context);
                if (entry.Level == LogLevel.Error)
                {
                    _inner.Flush();
                }
            }
            _inner.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            lock (_gate)
            {
                _isFailed = true;
                _isWriting = false;
                _queue.Clear();
                Monitor.PulseAll(_gate);
            }
            _onFailure?.Invoke(e);
            return false;
        }
    }

    /// <summary>Writes what is queued, flushes, then closes the inner sink when it is disposable.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_isClosing)
            {
                return;
            }
            _isClosing = true;
            Monitor.PulseAll(_gate);
        }
        if (!_thread.Join(s_drainTimeout))
        {
            return;
        }
        try
        {
            (_inner as IDisposable)?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A sink that cannot flush at exit has nothing left to say; the game ends normally.
        }
    }
}
