namespace Gyrex.Platform.Cloud;

/// <summary>One handler on one query. <see cref="IsLive"/> is cleared on removal, so an event already handed over is dropped.</summary>
internal sealed class Listener(CloudQuery query, EventHandler<CloudValueEventArgs> handler)
{
    private volatile bool _isLive = true;

    public CloudQuery Query { get; } = query;

    public EventHandler<CloudValueEventArgs> Handler { get; } = handler;

    public bool IsLive => _isLive;

    /// <summary>The JSON last delivered; an event whose value equals it is not raised again. Client thread only.</summary>
    public string? LastJson { get; set; }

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
