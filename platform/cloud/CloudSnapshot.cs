namespace Gyrex.Platform.Cloud;

/// <summary>
/// An unchanging picture of one node at one moment, handed to a listener. Its children come in
/// the order of the query that produced it (by key when it was not ordered).
/// </summary>
public sealed class CloudSnapshot
{
    private readonly object? _node;
    private readonly string? _orderByChild;

    internal CloudSnapshot(CloudPath path, object? node, string? orderByChild = null)
    {
        Path = path;
        _node = node;
        _orderByChild = orderByChild;
    }

    public CloudPath Path { get; }

    /// <summary>The node's own key; null for the root.</summary>
    public string? Key => Path.Key;

    public bool Exists => _node is not null;

    /// <summary>A fresh copy each time: null, bool, long, double, string, a list or a map.</summary>
    public object? Value => CloudTree.ToValue(_node);

    public bool HasChildren => CloudTree.IsBranch(_node);

    public int ChildrenCount => CloudTree.ChildCount(_node);

    /// <summary>The children in query order: by the ordering child's value, then by key.</summary>
    public IEnumerable<CloudSnapshot> Children
    {
        get
        {
            IEnumerable<(string Key, object? Child)> children = CloudTree.Children(_node);
            if (_orderByChild is not null)
            {
                var by = CloudPath.Parse(_orderByChild).SegmentArray;
                // A stable sort over the key order above, so equal values keep a defined order.
                children = children.OrderBy(c => CloudTree.Get(c.Child, by), CloudOrder.Instance);
            }
            foreach (var (key, child) in children)
            {
                yield return new CloudSnapshot(Path.ChildKey(key), child);
            }
        }
    }

    /// <summary>The node at <paramref name="relativePath"/> below this one; it may not exist.</summary>
    public CloudSnapshot Child(string relativePath)
    {
        var tail = CloudPath.Parse(relativePath);
        return new CloudSnapshot(Path.Child(relativePath), CloudTree.Get(_node, tail.SegmentArray));
    }

    public bool HasChild(string relativePath) => Child(relativePath).Exists;

    /// <summary>The value as stored: JSON, "null" when there is none.</summary>
    public string ToJson() => CloudTree.ToJson(_node);

    public override string ToString() => $"{Path} = {ToJson()}";
}
