namespace Gyrex.Platform.Cloud;

/// <summary>
/// A node seen through an order of its children. Listeners added here get the node's value
/// first as it is now and then after every change, on the thread the client hands events to.
/// Two queries with the same path and order are the same query: a handler added through one
/// can be removed through the other.
/// </summary>
public class CloudQuery
{
    internal CloudQuery(CloudDatabase database, CloudPath path, string? orderByChild)
    {
        Database = database;
        Path = path;
        OrderByChildKey = orderByChild;
    }

    public CloudDatabase Database { get; }

    public CloudPath Path { get; }

    /// <summary>The child whose value orders the snapshot's children; null orders them by key.</summary>
    public string? OrderByChildKey { get; }

    public CloudReference Reference => new(Database, Path);

    public event EventHandler<CloudValueEventArgs>? ValueChanged
    {
        add
        {
            if (value is not null)
            {
                Database.Subscribe(this, value);
            }
        }
        remove
        {
            if (value is not null)
            {
                Database.Unsubscribe(this, value);
            }
        }
    }

    public override string ToString() => OrderByChildKey is null ? Path.ToString() : $"{Path} ordered by {OrderByChildKey}";
}

/// <summary>A node of the tree by its path: read through listeners, written by set or by a transaction.</summary>
public sealed class CloudReference : CloudQuery
{
    internal CloudReference(CloudDatabase database, CloudPath path)
        : base(database, path, null)
    {
    }

    public string? Key => Path.Key;

    public CloudReference? Parent => Path.Parent is { } parent ? new CloudReference(Database, parent) : null;

    public CloudReference Root => new(Database, CloudPath.Root);

    public CloudReference Child(string relativePath) => new(Database, Path.Child(relativePath));

    /// <summary>The children ordered by the value of their child <paramref name="childKey"/> (which may be a path).</summary>
    public CloudQuery OrderByChild(string childKey)
    {
        CloudPath.Parse(childKey);
        return new CloudQuery(Database, Path, childKey);
    }

    /// <summary>
    /// Replaces the node's value (null removes it). The value is checked now: one the tree cannot
    /// hold throws <see cref="ArgumentException"/> here. The task completes on the main thread
    /// once the value is stored, or fails with a <see cref="CloudException"/>.
    /// </summary>
    public Task SetValueAsync(object? value) => Database.SetValue(Path, CloudTree.FromValue(value));

    /// <summary>
    /// Runs <paramref name="update"/> on the client's thread with the node's current value; its
    /// result is written only if nobody wrote the node in between, otherwise it runs again with
    /// the newer value, up to <see cref="CloudDatabase.MaxTransactionTries"/> times. The task
    /// completes on the main thread: committed, aborted by the function, or failed with a
    /// <see cref="CloudException"/> (the function threw, the tries ran out, the server was lost).
    /// </summary>
    public Task<TransactionOutcome> RunTransaction(Func<MutableNode, UpdateResult> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        return Database.RunTransaction(Path, update);
    }
}
