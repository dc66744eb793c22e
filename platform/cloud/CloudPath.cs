using System.Text;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// A node's address: keys joined by "/", the empty path being the root. The first key names the
/// stored row, so one write never touches more than one row.
/// </summary>
public sealed class CloudPath : IEquatable<CloudPath>
{
    // Under PostgreSQL's notification payload limit with room to spare, and far above any real key.
    internal const int MaxKeyBytes = 512;

    public static readonly CloudPath Root = new([]);

    private CloudPath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }

    internal string[] SegmentArray => (string[])Segments;

    /// <summary>The keys joined by "/"; empty for the root.</summary>
    public string Text { get; }

    public bool IsRoot => Segments.Count == 0;

    /// <summary>The last key; null for the root.</summary>
    public string? Key => IsRoot ? null : Segments[^1];

    /// <summary>The stored row this path lives in; null for the root, which spans them all.</summary>
    public string? RowKey => IsRoot ? null : Segments[0];

    /// <summary>The keys below the row.</summary>
    internal ReadOnlySpan<string> InRow => IsRoot ? [] : SegmentArray.AsSpan(1);

    public CloudPath? Parent => IsRoot ? null : new CloudPath(SegmentArray[..^1]);

    /// <summary>Reads "a/b/c"; leading, trailing and doubled slashes are ignored. Throws <see cref="ArgumentException"/> for a bad key.</summary>
    public static CloudPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
        {
            CheckKey(segment);
        }
        return segments.Length == 0 ? Root : new CloudPath(segments);
    }

    /// <summary>This path and one key already known to be valid (a child found in a tree).</summary>
    internal CloudPath ChildKey(string key) => new([.. SegmentArray, key]);

    public CloudPath Child(string relativePath)
    {
        var tail = Parse(relativePath);
        return tail.IsRoot ? this : new CloudPath([.. SegmentArray, .. tail.SegmentArray]);
    }

    /// <summary>True when <paramref name="other"/> is this path or lies below it.</summary>
    public bool Contains(CloudPath other)
    {
        if (other.Segments.Count < Segments.Count)
        {
            return false;
        }
        for (var i = 0; i < Segments.Count; i++)
        {
            if (!string.Equals(Segments[i], other.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Keys are non-empty text without "/" or control characters. Anything else is refused at the
    /// call, so no key can be read two ways (as a path, or by the storage below).
    /// </summary>
    internal static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("A database key cannot be empty.");
        }
        foreach (var c in key)
        {
            if (c == '/' || char.IsControl(c))
            {
                throw new ArgumentException($"The database key '{Printable(key)}' holds a '/' or a control character.");
            }
        }
        if (key.Length * 3 > MaxKeyBytes && Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
        {
            throw new ArgumentException($"A database key is longer than {MaxKeyBytes} bytes.");
        }
    }

    private static string Printable(string key)
    {
        var builder = new StringBuilder(key.Length);
        foreach (var c in key.Length > 40 ? key[..40] : key)
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }
        return builder.ToString();
    }

    public bool Equals(CloudPath? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as CloudPath);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => "/" + Text;
}
