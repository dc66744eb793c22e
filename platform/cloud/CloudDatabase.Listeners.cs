namespace Gyrex.Platform.Cloud;

public sealed partial class CloudDatabase
{
    internal void Subscribe(CloudQuery query, EventHandler<CloudValueEventArgs> handler)
    {
        var listener = _listeners.Add(query, handler);
        Enqueue(() =>
        {
            switch (_state)
            {
                case ConnectionState.Connected:
                    // Read afresh rather than trust the cache: news of a change may still be on its way.
                    var key = query.Path.RowKey;
                    IReadOnlyCollection<string> keys;
                    try
                    {
                        keys = key is null ? [.. CacheAll()] : CacheIfNewer(_backend.Read(key));
                    }
                    catch (CloudException e) when (e.Code == CloudErrorCode.Disconnected)
                    {
                        // It gets the current value when the connection is back, with every other listener.
                        Lost(e);
                        return;
                    }
                    DeliverAll(keys, isForced: false);
                    Deliver(listener, isForced: false);
                    break;
                case ConnectionState.Failed:
                    Hand(() => listener.Raise(new CloudValueEventArgs(new CloudError(CloudErrorCode.AccessRefused, _unavailableReason))));
                    break;
            }
        });
    }

    internal void Unsubscribe(CloudQuery query, EventHandler<CloudValueEventArgs> handler) => _listeners.Remove(query, handler);

    /// <summary>Reads the rows behind <paramref name="keys"/> that someone watches and raises what changed.</summary>
    private void Refresh(IReadOnlyCollection<string> keys, bool isForced)
    {
        var changed = new List<string>();
        try
        {
            if (_listeners.HasRoot && isForced)
            {
                changed.AddRange(CacheAll());
            }
            foreach (var key in keys)
            {
                if (!_listeners.Watches(key))
                {
                    // Nobody listens: forget the copy rather than fetch a row no one will read.
                    _rows.Remove(key);
                    continue;
                }
                var row = _backend.Read(key);
                if (!isForced && _rows.TryGetValue(key, out var old) && old.Row.Version == row.Version)
                {
                    continue;
                }
                Cache(row);
                changed.Add(key);
            }
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.Disconnected)
        {
            Lost(e);
            return;
        }
        if (changed.Count > 0 || isForced)
        {
            DeliverAll(changed, isForced);
        }
    }

    /// <summary>A row this client has just written: listeners hear of it now, without waiting for the backend.</summary>
    private void Stored(StoredRow row)
    {
        if (_rows.TryGetValue(row.Key, out var old) && old.Row.Version >= row.Version)
        {
            return;
        }
        Cache(row);
        DeliverAll([row.Key], isForced: false);
    }

    private IReadOnlyCollection<string> CacheIfNewer(StoredRow row)
    {
        if (!_rows.TryGetValue(row.Key, out var old) || old.Row.Version < row.Version)
        {
            Cache(row);
        }
        return [row.Key];
    }

    private IEnumerable<string> CacheAll()
    {
        var all = _backend.ReadAll();
        foreach (var row in all)
        {
            Cache(row);
        }
        return all.Select(r => r.Key);
    }

    private void Cache(StoredRow row) => _rows[row.Key] = new CachedRow(row);

    private void DeliverAll(IReadOnlyCollection<string> keys, bool isForced)
    {
        foreach (var listener in _listeners.Snapshot())
        {
            var path = listener.Query.Path;
            if (isForced || path.IsRoot || keys.Contains(path.RowKey!))
            {
                Deliver(listener, isForced);
            }
        }
    }

    private void Deliver(Listener listener, bool isForced)
    {
        var path = listener.Query.Path;
        CloudError? error = null;
        object? node;
        long version;
        if (path.IsRoot)
        {
            var root = new Dictionary<string, object?>(StringComparer.Ordinal);
            version = 0;
            foreach (var (key, cached) in _rows)
            {
                error ??= cached.Error;
                version += cached.Row.Version;
                if (cached.Tree is { } tree)
                {
                    root[key] = tree;
                }
            }
            node = root.Count == 0 ? null : root;
        }
        else if (_rows.TryGetValue(path.RowKey!, out var cached))
        {
            error = cached.Error;
            version = cached.Row.Version;
            node = error is null ? CloudTree.Get(cached.Tree, path.InRow) : null;
        }
        else
        {
            return;
        }
        if (error is not null)
        {
            listener.Forget();
            Hand(() => listener.Raise(new CloudValueEventArgs(error)));
            return;
        }
        if (!isForced && listener.HasSeen(version, node, isWholeRow: path.InRow.IsEmpty && !path.IsRoot))
        {
            return;
        }
        listener.Saw(version, node);
        var args = new CloudValueEventArgs(new CloudSnapshot(path, node, listener.Query.OrderByChildKey));
        Hand(() => listener.Raise(args));
    }

    /// <summary>A row as last read; its tree is parsed when first asked for, and an unreadable one gives an error instead.</summary>
    private sealed class CachedRow(StoredRow row)
    {
        private object? _tree;
        private CloudError? _error;
        private bool _isParsed;

        public StoredRow Row { get; } = row;

        public object? Tree
        {
            get
            {
                Parse();
                return _tree;
            }
        }

        public CloudError? Error
        {
            get
            {
                Parse();
                return _error;
            }
        }

        private void Parse()
        {
            if (_isParsed)
            {
                return;
            }
            _isParsed = true;
            try
            {
                _tree = CloudTree.FromJson(Row.Json);
            }
            catch (System.Text.Json.JsonException e)
            {
                _error = new CloudError(CloudErrorCode.BadData, $"The stored value of '{Row.Key}' is not JSON: {e.Message}");
            }
        }
    }
}
