using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The value tree as the client keeps it. A branch is either a list (<see cref="List{T}"/>, its
/// children keyed by position "0", "1", …) or a map (<see cref="Dictionary{TKey, TValue}"/> of
/// text keys); a map whose keys are exactly the positions 0..n-1 is always held as the list it
/// stands for, so a list reads back as a list however it was written. Leaves are bool, long,
/// double and string. Null, an empty list and an empty map all mean "no value", so no branch
/// holds an absent child: a list with a hole becomes the map of the positions it still has.
/// Trees are never changed once built; every change makes new branches along its path.
/// </summary>
public static class CloudTree
{
    // Deeper trees are refused rather than overflow a stack while walking them.
    internal const int MaxDepth = 64;

    /// <summary>
    /// Checks and copies a value given by game code. Throws <see cref="ArgumentException"/> for
    /// anything a JSON tree cannot hold (NaN, infinities, a type that is not a number, text,
    /// bool, list or map with text keys), so the fault shows at the call, not on another thread.
    /// </summary>
    public static object? FromValue(object? value) => FromValue(value, 0);

    private static object? FromValue(object? value, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new ArgumentException($"The value is nested more than {MaxDepth} levels deep.");
        }
        switch (value)
        {
            case null:
                return null;
            case string or bool or long:
                return value;
            case int or short or sbyte or byte or ushort or uint:
                return Convert.ToInt64(value, CultureInfo.InvariantCulture);
            case ulong u:
                return u <= long.MaxValue ? (long)u : throw new ArgumentException($"The value {u} is larger than a 64-bit integer.");
            case double or float or decimal:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return double.IsFinite(d) ? d : throw new ArgumentException($"The value is {d}, which a database value cannot hold.");
            case Dictionary<string, object?> typed:
                var fromTyped = new Dictionary<string, object?>(typed.Count, StringComparer.Ordinal);
                foreach (var (key, child) in typed)
                {
                    CloudPath.CheckKey(key);
                    if (FromValue(child, depth + 1) is { } kept)
                    {
                        fromTyped[key] = kept;
                    }
                }
                return Canonical(fromTyped);
            case IDictionary map:
                var fromMap = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Key is not string key)
                    {
                        throw new ArgumentException($"The value has a map key of type {entry.Key.GetType().Name}; keys must be text.");
                    }
                    CloudPath.CheckKey(key);
                    if (FromValue(entry.Value, depth + 1) is { } kept)
                    {
                        fromMap[key] = kept;
                    }
                }
                return Canonical(fromMap);
            case IEnumerable items:
                var fromItems = new ItemGatherer(items is ICollection c ? c.Count : 4);
                foreach (var item in items)
                {
                    fromItems.Add(FromValue(item, depth + 1));
                }
                return fromItems.Finish();
            default:
                throw new ArgumentException($"The value has a {value.GetType().Name}, which a database value cannot hold (null, bool, number, text, list or map).");
        }
    }

    /// <summary>A copy for game code: lists as <see cref="List{T}"/>, maps as <see cref="Dictionary{TKey, TValue}"/>.</summary>
    public static object? ToValue(object? node)
    {
        switch (node)
        {
            case List<object?> list:
                var copy = new List<object?>(list.Count);
                foreach (var item in list)
                {
                    copy.Add(item is List<object?> or Dictionary<string, object?> ? ToValue(item) : item);
                }
                return copy;
            case Dictionary<string, object?> map:
                var mapCopy = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
                foreach (var (key, child) in map)
                {
                    mapCopy[key] = child is List<object?> or Dictionary<string, object?> ? ToValue(child) : child;
                }
                return mapCopy;
            default:
                return node;
        }
    }

    /// <summary>The mutable form a transaction's function gets, for tools that measure it.</summary>
    internal static MutableNode NewMutable(CloudPath path, object? node) => new(path, node);

    internal static bool IsBranch(object? node) => node is List<object?> or Dictionary<string, object?>;

    internal static int ChildCount(object? node) => node switch
    {
        List<object?> list => list.Count,
        Dictionary<string, object?> map => map.Count,
        _ => 0,
    };

    /// <summary>Child keys in the tree's own order: positions by number first, then other keys by ordinal text.</summary>
    internal static IEnumerable<(string Key, object? Child)> Children(object? node)
    {
        switch (node)
        {
            case List<object?> list:
                for (var i = 0; i < list.Count; i++)
                {
                    yield return (Key(i), list[i]);
                }
                break;
            case Dictionary<string, object?> map:
                foreach (var key in OrderedKeys(map))
                {
                    yield return (key, map[key]);
                }
                break;
        }
    }

    internal static List<string> OrderedKeys(Dictionary<string, object?> map)
    {
        var keys = new List<string>(map.Keys);
        keys.Sort(CompareKeys);
        return keys;
    }

    internal static int CompareKeys(string a, string b)
    {
        var aIsIndex = TryIndex(a, out var ai);
        var bIsIndex = TryIndex(b, out var bi);
        if (aIsIndex && bIsIndex)
        {
            return ai.CompareTo(bi);
        }
        if (aIsIndex != bIsIndex)
        {
            return aIsIndex ? -1 : 1;
        }
        return string.CompareOrdinal(a, b);
    }

    /// <summary>"0", "1", … "999999999" without leading zeros: the keys that name list positions.</summary>
    internal static bool TryIndex(string key, out int index)
    {
        index = 0;
        if (key.Length is 0 or > 9 || (key.Length > 1 && key[0] == '0'))
        {
            return false;
        }
        foreach (var c in key)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
            index = index * 10 + (c - '0');
        }
        return true;
    }

    private static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Collects a list's items in order. An absent item leaves a hole, so from the first one on
    /// the items are kept as the map of the positions that hold a value.
    /// </summary>
    private struct ItemGatherer(int capacity)
    {
        private readonly List<object?> _list = new(capacity);
        private Dictionary<string, object?>? _holed;
        private int _index;

        public void Add(object? child)
        {
            if (child is null)
            {
                _holed ??= ToMap(_list);
            }
            else if (_holed is not null)
            {
                _holed[Key(_index)] = child;
            }
            else
            {
                _list.Add(child);
            }
            _index++;
        }

        public readonly object? Finish() => _holed is not null ? Canonical(_holed) : _list.Count == 0 ? null : _list;
    }

    private static Dictionary<string, object?> ToMap(List<object?> list)
    {
        var map = new Dictionary<string, object?>(list.Count + 1, StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            map[Key(i)] = list[i];
        }
        return map;
    }

    /// <summary>The map as the tree holds it: null when empty, the list it stands for when its keys are 0..n-1.</summary>
    private static object? Canonical(Dictionary<string, object?> map)
    {
        if (map.Count == 0)
        {
            return null;
        }
        foreach (var key in map.Keys)
        {
            if (!TryIndex(key, out var index) || index >= map.Count)
            {
                return map;
            }
        }
        var list = new List<object?>(map.Count);
        for (var i = 0; i < map.Count; i++)
        {
            list.Add(map[Key(i)]);
        }
        return list;
    }

    /// <summary>The node at <paramref name="segments"/> under <paramref name="node"/>, or null.</summary>
    internal static object? Get(object? node, ReadOnlySpan<string> segments)
    {
        foreach (var segment in segments)
        {
            switch (node)
            {
                case Dictionary<string, object?> map when map.TryGetValue(segment, out var child):
                    node = child;
                    break;
                case List<object?> list when TryIndex(segment, out var index) && index < list.Count:
                    node = list[index];
                    break;
                default:
                    return null;
            }
        }
        return node;
    }

    /// <summary>
    /// <paramref name="root"/> with the node at <paramref name="segments"/> replaced by
    /// <paramref name="value"/> (null removes it). Branches on the way are copied, never changed,
    /// so a tree handed out earlier stays as it was.
    /// </summary>
    internal static object? With(object? root, ReadOnlySpan<string> segments, object? value)
    {
        if (segments.IsEmpty)
        {
            return value;
        }
        var key = segments[0];
        if (root is List<object?> list && TryIndex(key, out var index) && index <= list.Count)
        {
            var replaced = With(index < list.Count ? list[index] : null, segments[1..], value);
            if (replaced is not null)
            {
                var copy = new List<object?>(list);
                if (index < list.Count)
                {
                    copy[index] = replaced;
                }
                else
                {
                    copy.Add(replaced);
                }
                return copy;
            }
            if (index == list.Count)
            {
                return list;
            }
            if (index == list.Count - 1)
            {
                return list.Count == 1 ? null : list.GetRange(0, index);
            }
        }
        var map = root switch
        {
            Dictionary<string, object?> existing => new Dictionary<string, object?>(existing, StringComparer.Ordinal),
            List<object?> asList => ToMap(asList),
            _ => new Dictionary<string, object?>(StringComparer.Ordinal),
        };
        map.TryGetValue(key, out var child);
        var changed = With(child, segments[1..], value);
        if (changed is null)
        {
            map.Remove(key);
        }
        else
        {
            map[key] = changed;
        }
        return Canonical(map);
    }

    /// <summary>Whether two trees hold the same values (lists in order, maps in any order).</summary>
    internal static bool DeepEquals(object? a, object? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        switch (a)
        {
            case List<object?> la when b is List<object?> lb:
                if (la.Count != lb.Count)
                {
                    return false;
                }
                for (var i = 0; i < la.Count; i++)
                {
                    if (!DeepEquals(la[i], lb[i]))
                    {
                        return false;
                    }
                }
                return true;
            case Dictionary<string, object?> ma when b is Dictionary<string, object?> mb:
                if (ma.Count != mb.Count)
                {
                    return false;
                }
                foreach (var (key, child) in ma)
                {
                    if (!mb.TryGetValue(key, out var other) || !DeepEquals(child, other))
                    {
                        return false;
                    }
                }
                return true;
            default:
                return Equals(a, b);
        }
    }

    /// <summary>The stored form: well-formed JSON, lists as arrays, "null" for no value.</summary>
    public static string ToJson(object? node)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            Write(writer, node);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter writer, object? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case List<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    Write(writer, item);
                }
                writer.WriteEndArray();
                break;
            case Dictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, child) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, child);
                }
                writer.WriteEndObject();
                break;
            default:
                throw new InvalidOperationException($"A {node.GetType().Name} got into the value tree.");
        }
    }

    /// <summary>Reads the stored form; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static object? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, length), new JsonReaderOptions { MaxDepth = MaxDepth + 1 });
            if (!reader.Read())
            {
                return null;
            }
            var node = Read(ref reader);
            if (reader.Read())
            {
                throw new JsonException("The stored value has text after its end.");
            }
            return node;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static object? Read(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var l) ? l : (object)reader.GetDouble();
            case JsonTokenType.StartArray:
                var items = new ItemGatherer(0);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(Read(ref reader));
                }
                return items.Finish();
            case JsonTokenType.StartObject:
                // Most maps here are leaderboard entries of four keys.
                var map = new Dictionary<string, object?>(4, StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    if (Read(ref reader) is { } child)
                    {
                        map[key] = child;
                    }
                }
                return Canonical(map);
            default:
                return null;
        }
    }
}
