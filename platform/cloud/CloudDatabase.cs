using System.Collections.Concurrent;
using System.Diagnostics;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The cloud database client. All storage work runs on the client's own thread, one operation
/// at a time, so no call made by game code ever waits for a disk or a server. Events and
/// completions are produced on that thread and handed to <c>dispatch</c> (the engine's
/// main-thread queue in a game), so every game handler runs on the main thread.
///
/// A server that cannot be reached is not an error the game sees at start: the client reports
/// itself available, writes one warning line, fails writes to their completions and keeps trying
/// with a growing pause; when the server is back every listener gets the current value again.
/// </summary>
public sealed partial class CloudDatabase : IDisposable, IEngineService<CloudDatabase>
{
    public const int MaxTransactionTries = 25;

    // How often an idle client asks its backend for changes made by others; the SQLite backend's
    // question is one read of a shared counter, so this costs nothing noticeable.
    private const int PollMilliseconds = 10;
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(5);

    private readonly ICloudBackend _backend;
    private readonly Action<Action> _dispatch;
    private readonly GameLog _log;
    private readonly BlockingCollection<Action> _work = [];
    // Released once for each piece of work queued (and at close): the client thread sleeps on it
    // between looks for changes, where a wait on the queue itself would make a linked
    // cancellation source a hundred times a second.
    private readonly SemaphoreSlim _queued = new(0);
    // The look for changes, made into a delegate once rather than a hundred times a second.
    private readonly Action _tick;
    private readonly Thread _thread;
    private readonly ListenerRegistry _listeners = new();
    // Client-thread state from here on.
    private readonly Dictionary<string, CachedRow> _rows = new(StringComparer.Ordinal);
    private ConnectionState _state = ConnectionState.NotOpened;
    private CloudStatus _status = CloudStatus.UnavailableOther;
    private string _unavailableReason = "The cloud database has not been opened yet.";
    private TimeSpan _retryDelay = FirstRetryDelay;
    private long _nextAttemptAt;
    private volatile bool _isClosed;

    /// <summary>
    /// Starts the client thread and its first connection attempt. <paramref name="dispatch"/>
    /// receives every event and completion; pass the main thread's queue, or an action that runs
    /// its argument at once where there is no main thread (tools, benchmarks).
    /// </summary>
    public CloudDatabase(ICloudBackend backend, Action<Action> dispatch, GameLog log)
    {
        _backend = backend;
        _dispatch = dispatch;
        _log = log;
        _backend.Wake = Wake;
        _tick = Tick;
        _thread = new Thread(Loop) { IsBackground = true, Name = "cloud database client" };
        _work.Add(TryOpen);
        _queued.Release();
        _thread.Start();
    }

    /// <summary>
    /// Wakes the client thread to look for changes. A flood of announcements (a busy server sends
    /// one per write) wakes it once: a wake already on its way covers every one that comes before it runs.
    /// </summary>
    private void Wake()
    {
        if (Interlocked.Exchange(ref _isWakeQueued, 1) == 0 && !Enqueue(() => Volatile.Write(ref _isWakeQueued, 0)))
        {
            Volatile.Write(ref _isWakeQueued, 0);
        }
    }

    private int _isWakeQueued;

    /// <summary>The engine's client: the one installed at start-up, else the default file of its data folder.</summary>
    public static CloudDatabase Create(Engine engine) => engine.Service<CloudServices>().Database;

    /// <summary>The address in use, its password masked.</summary>
    public string DisplayAddress => _backend.DisplayAddress;

    public TransactionStrategy TransactionStrategy => _backend.Strategy;

    /// <summary>The client's thread: update functions run here, and events are raised here before the hand-off.</summary>
    public int ClientThreadId => _thread.ManagedThreadId;

    /// <summary>Raised on the client's thread when messages were posted; the messaging client reads them there.</summary>
    private event Action? MessagesPosted;

    public CloudReference RootReference => new(this, CloudPath.Root);

    public CloudReference GetReference(string path) => new(this, CloudPath.Parse(path));

    /// <summary>
    /// The start-up check: completes (through the dispatcher) after the first connection attempt
    /// with <see cref="CloudStatus.Available"/>, or with the reason the database cannot be used
    /// this session (bad address, refused password or privileges, a layout it does not know).
    /// An unreachable server counts as available: the client keeps trying by itself.
    /// </summary>
    public Task<CloudStatus> CheckStartupAsync()
    {
        var done = new TaskCompletionSource<CloudStatus>();
        if (!Enqueue(() => Hand(() => done.TrySetResult(_status))))
        {
            Hand(() => done.TrySetResult(CloudStatus.UnavailableOther));
        }
        return done.Task;
    }

    /// <summary>Why the start-up check did not report available; empty once it did.</summary>
    public string UnavailableReason => _unavailableReason;

    /// <summary>True while the backend is connected; read from any thread, for status displays and tests.</summary>
    public bool IsConnected => Volatile.Read(ref _connectedFlag) == 1;

    private int _connectedFlag;

    internal Task SetValue(CloudPath path, object? node)
    {
        var done = new TaskCompletionSource();
        Run(done, () =>
        {
            if (path.IsRoot)
            {
                SetRoot(node);
            }
            else if (path.InRow.IsEmpty)
            {
                Stored(_backend.Write(path.RowKey!, CloudTree.ToJson(node)));
            }
            else
            {
                var inRow = path.InRow.ToArray();
                Stored(_backend.UpdateLocked(path.RowKey!, row => CloudTree.ToJson(CloudTree.With(Parse(row), inRow, node))));
            }
            Hand(() => done.TrySetResult());
        });
        return done.Task;
    }

    private void SetRoot(object? node)
    {
        var children = CloudTree.Children(node).ToDictionary(c => c.Key, c => c.Child, StringComparer.Ordinal);
        var keys = new HashSet<string>(_backend.ReadAll().Where(r => r.Json != "null").Select(r => r.Key), StringComparer.Ordinal);
        keys.UnionWith(children.Keys);
        foreach (var key in keys)
        {
            Stored(_backend.Write(key, CloudTree.ToJson(children.GetValueOrDefault(key))));
        }
    }

    internal Task<TransactionOutcome> RunTransaction(CloudPath path, Func<MutableNode, UpdateResult> update)
    {
        var done = new TaskCompletionSource<TransactionOutcome>();
        if (path.IsRoot)
        {
            done.SetException(new CloudException(CloudErrorCode.Other, "A transaction needs a node below the root."));
            return done.Task;
        }
        Run(done, () =>
        {
            var outcome = _backend.Strategy == TransactionStrategy.Locked
                ? TransactLocked(path, update)
                : TransactOptimistic(path, update);
            Hand(() => done.TrySetResult(outcome));
        });
        return done.Task;
    }

    private TransactionOutcome TransactOptimistic(CloudPath path, Func<MutableNode, UpdateResult> update)
    {
        var key = path.RowKey!;
        var inRow = path.InRow.ToArray();
        // The first try works on what the listeners already hold; a stale copy costs one more try, not a wrong write.
        var row = _rows.TryGetValue(key, out var cached) ? cached.Row : _backend.Read(key);
        for (var tries = 1; ; tries++)
        {
            var tree = Parse(row);
            var node = Apply(path, update, CloudTree.Get(tree, inRow));
            if (node is null)
            {
                return new TransactionOutcome(false, new CloudSnapshot(path, CloudTree.Get(tree, inRow)), tries);
            }
            var written = CloudTree.With(tree, inRow, node.Node);
            if (_backend.TryReplace(key, row.Version, CloudTree.ToJson(written), out var current))
            {
                Stored(current);
                return new TransactionOutcome(true, new CloudSnapshot(path, node.Node), tries);
            }
            Stored(current);
            row = current;
            if (tries >= MaxTransactionTries)
            {
                throw new CloudException(CloudErrorCode.MaxRetries, $"The transaction on {path} gave up after {tries} tries: another writer changed the node before each of them.");
            }
        }
    }

    private TransactionOutcome TransactLocked(CloudPath path, Func<MutableNode, UpdateResult> update)
    {
        var inRow = path.InRow.ToArray();
        MutableNode? result = null;
        object? seen = null;
        var row = _backend.UpdateLocked(path.RowKey!, locked =>
        {
            var tree = Parse(locked);
            seen = CloudTree.Get(tree, inRow);
            result = Apply(path, update, seen);
            return result is null ? null : CloudTree.ToJson(CloudTree.With(tree, inRow, result.Node));
        });
        Stored(row);
        return result is null
            ? new TransactionOutcome(false, new CloudSnapshot(path, seen), 1)
            : new TransactionOutcome(true, new CloudSnapshot(path, result.Node), 1);
    }

    /// <summary>The node to write, or null when the function aborted.</summary>
    private static MutableNode? Apply(CloudPath path, Func<MutableNode, UpdateResult> update, object? current)
    {
        var data = new MutableNode(path, current);
        UpdateResult result;
        try
        {
            result = update(data);
        }
        catch (Exception e)
        {
            throw new CloudException(CloudErrorCode.UpdateFailed, $"The transaction's update function failed: {e.Message}", e);
        }
        return result?.Node;
    }

    private static object? Parse(StoredRow row)
    {
        try
        {
            return CloudTree.FromJson(row.Json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new CloudException(CloudErrorCode.BadData, $"The stored value of '{row.Key}' is not JSON: {e.Message}", e);
        }
    }

    /// <summary>Queues work for the client's thread; false once the client is closed.</summary>
    private bool Enqueue(Action work)
    {
        if (_isClosed)
        {
            return false;
        }
        try
        {
            if (!_work.TryAdd(work))
            {
                return false;
            }
            _queued.Release();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Hands a piece of work to the main thread (or whatever the dispatcher is).</summary>
    private void Hand(Action action) => _dispatch(action);

    /// <summary>Runs storage work that needs the backend; a fault, or no connection, fails <paramref name="completion"/>.</summary>
    private void Run<T>(TaskCompletionSource<T> completion, Action work) => Run(e => Hand(() => completion.TrySetException(e)), work);

    private void Run(TaskCompletionSource completion, Action work) => Run(e => Hand(() => completion.TrySetException(e)), work);

    private void Run(Action<CloudException> fail, Action work)
    {
        var queued = Enqueue(() =>
        {
            if (_isClosed)
            {
                fail(new CloudException(CloudErrorCode.Closed, "The cloud database client is closed."));
                return;
            }
            if (_state != ConnectionState.Connected)
            {
                fail(new CloudException(_state == ConnectionState.Failed ? CloudErrorCode.AccessRefused : CloudErrorCode.Disconnected,
                    _state == ConnectionState.Failed ? _unavailableReason : $"The cloud database at {DisplayAddress} is not reachable; nothing was written."));
                return;
            }
            try
            {
                work();
            }
            catch (CloudException e)
            {
                if (e.Code == CloudErrorCode.Disconnected)
                {
                    Lost(e);
                }
                fail(e);
            }
            catch (Exception e)
            {
                _log.Error($"Cloud database operation failed: {e}");
                fail(new CloudException(CloudErrorCode.Other, e.Message, e));
            }
        });
        if (!queued)
        {
            fail(new CloudException(CloudErrorCode.Closed, "The cloud database client is closed."));
        }
    }

    /// <summary>
    /// Stops the client thread; operations still queued fail with <see cref="CloudErrorCode.Closed"/>.
    /// Waits a few seconds for the operation in progress; one that takes longer (a post waiting for
    /// a row) ends on its own, and the thread then closes the backend.
    /// </summary>
    public void Dispose()
    {
        if (_isClosed)
        {
            return;
        }
        _isClosed = true;
        _work.CompleteAdding();
        _queued.Release();
        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
        {
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private static long Now => Stopwatch.GetTimestamp();

    private enum ConnectionState
    {
        NotOpened,
        Connected,
        Disconnected,
        Failed,
    }
}
