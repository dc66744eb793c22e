namespace Gyrex.Platform.Cloud;

/// <summary>
/// The node's current value as a transaction's update function sees it. The function may read
/// it, change the copy it got from <see cref="Value"/> and store it back; nothing reaches the
/// database unless the function returns <see cref="UpdateResult.Success"/>.
/// </summary>
public sealed class MutableNode
{
    private object? _node;

    internal MutableNode(CloudPath path, object? node)
    {
        Path = path;
        _node = node;
    }

    public CloudPath Path { get; }

    public string? Key => Path.Key;

    /// <summary>
    /// Reads a fresh copy (lists as <see cref="List{T}"/>, maps as <see cref="Dictionary{TKey, TValue}"/>);
    /// setting checks the value at once and throws <see cref="ArgumentException"/> for one the tree cannot hold.
    /// </summary>
    public object? Value
    {
        get => CloudTree.ToValue(_node);
        set => _node = CloudTree.FromValue(value);
    }

    public bool HasChildren => CloudTree.IsBranch(_node);

    public int ChildrenCount => CloudTree.ChildCount(_node);

    internal object? Node => _node;
}

/// <summary>What an update function decided: write the node's new value, or leave it alone.</summary>
public sealed class UpdateResult
{
    private UpdateResult(MutableNode? node) => Node = node;

    internal MutableNode? Node { get; }

    public bool IsSuccess => Node is not null;

    public static UpdateResult Success(MutableNode node) => new(node ?? throw new ArgumentNullException(nameof(node)));

    public static UpdateResult Abort() => new(null);
}

/// <summary>How a transaction ended when it did not fail: written, or aborted by its function.</summary>
public sealed record TransactionOutcome(bool IsCommitted, CloudSnapshot Snapshot, int Tries);
