namespace Gyrex.Platform.Cloud;

/// <summary>One handler on one query. <see cref="IsLive"/> is cleared on removal, so an event already handed over is dropped.</summary>
internal sealed class Listener(CloudQuery query, EventHandler<CloudValueEventArgs> handler)
{
    private volatile bool _isLive = true;

    public CloudQuery Query { get; } = query;

    public EventHandler<CloudValueEventArgs> Handler { get; } = handler;

    public bool IsLive => _isLive;

    // What was last delivered, so an unchanged value is not raised again. Client thread only.
    private bool _hasDelivered;
    private long _lastVersion;
    private object? _lastNode;

    /// <summary>
    /// True when the listener already has this value. A listener of a whole row compares the
    /// row's version; one deeper down compares values, since the row may change elsewhere.
    /// </summary>
    public bool HasSeen(long version, object? node, bool isWholeRow) =>
        _hasDelivered && (isWholeRow ? version == _lastVersion : CloudTree.DeepEquals(node, _lastNode));

    public void Saw(long version, object? node)
    {
        _hasDelivered = true;
        _lastVersion = version;
        _lastNode = node;
    }

    public void Forget() => _hasDelivered = false;

    public void Retire() => _isLive = false;

    public void Raise(CloudValueEventArgs args)
    {
        if (_isLive)
        {
            Handler(Query, args);
        }
    }

    public bool Matches(CloudQuery query, EventHandler<CloudValueEventArgs> handler) =>
        Query.Path.Equals(query.Path)
        && string.Equals(Query.OrderByChildKey, query.OrderByChildKey, StringComparison.Ordinal)
        && Handler == handler;
}

/// <summary>The listeners of one client; added and removed on any thread, read on the client's.</summary>
internal sealed class ListenerRegistry
{
    private readonly object _gate = new();
    private Listener[] _listeners = [];

    public Listener Add(CloudQuery query, EventHandler<CloudValueEventArgs> handler)
    {
        var listener = new Listener(query, handler);
        lock (_gate)
        {
            _listeners = [.. _listeners, listener];
        }
        return listener;
    }

    public void Remove(CloudQuery query, EventHandler<CloudValueEventArgs> handler)
    {
        lock (_gate)
        {
            // The latest one first, as removing a delegate from an event does.
            var index = Array.FindLastIndex(_listeners, l => l.Matches(query, handler));
            if (index < 0)
            {
                return;
            }
            _listeners[index].Retire();
            _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
        }
    }

    public Listener[] Snapshot()
    {
        lock (_gate)
        {
            return _listeners;
        }
    }

    public bool HasRoot => Array.Exists(Snapshot(), l => l.Query.Path.IsRoot);

    public bool Watches(string rowKey) => Array.Exists(Snapshot(), l => l.Query.Path.IsRoot || l.Query.Path.RowKey == rowKey);

    public IReadOnlyCollection<string> RowKeys() =>
        [.. Snapshot().Where(l => !l.Query.Path.IsRoot).Select(l => l.Query.Path.RowKey!).Distinct(StringComparer.Ordinal)];
}
