using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The value tree as the client keeps it. Inside, every branch is a map of child keys; a list is
/// the map of its positions "0", "1", … and turns back into a list wherever its keys are exactly
/// 0..n-1. Leaves are bool, long, double and string. Null, an empty list and an empty map all
/// mean "no value", so a branch never holds an absent child.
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
    public static object? FromValue(object? value) => FromValue(value, 0, "value");

    private static object? FromValue(object? value, int depth, string where)
    {
        if (depth > MaxDepth)
        {
            throw new ArgumentException($"The {where} is nested more than {MaxDepth} levels deep.");
        }
        switch (value)
        {
            case null:
                return null;
            case bool or string:
                return value;
            case long or int or short or sbyte or byte or ushort or uint:
                return Convert.ToInt64(value, CultureInfo.InvariantCulture);
            case ulong u:
                return u <= long.MaxValue ? (long)u : throw new ArgumentException($"The {where} {u} is larger than a 64-bit integer.");
            case double or float or decimal:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return double.IsFinite(d) ? d : throw new ArgumentException($"The {where} is {d}, which a database value cannot hold.");
            case IDictionary map:
                return FromMap(map, depth, where);
            case IEnumerable list and not IDictionary:
                var branch = new Dictionary<string, object?>(StringComparer.Ordinal);
                var index = 0;
                foreach (var item in list)
                {
                    var child = FromValue(item, depth + 1, where);
                    if (child is not null)
                    {
                        branch[index.ToString(CultureInfo.InvariantCulture)] = child;
                    }
                    index++;
                }
                return branch.Count == 0 ? null : branch;
            default:
                throw new ArgumentException($"The {where} has a {value.GetType().Name}, which a database value cannot hold (null, bool, number, text, list or map).");
        }
    }

    private static object? FromMap(IDictionary map, int depth, string where)
    {
        var branch = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
            {
                throw new ArgumentException($"The {where} has a map key of type {entry.Key.GetType().Name}; keys must be text.");
            }
            CloudPath.CheckKey(key);
            var child = FromValue(entry.Value, depth + 1, where);
            if (child is not null)
            {
                branch[key] = child;
            }
        }
        return branch.Count == 0 ? null : branch;
    }

    /// <summary>A copy for game code: lists as <see cref="List{T}"/>, maps as <see cref="Dictionary{TKey, TValue}"/>.</summary>
    public static object? ToValue(object? node)
    {
        if (node is not Dictionary<string, object?> branch)
        {
            return node;
        }
        if (IsList(branch))
        {
            var list = new List<object?>(branch.Count);
            for (var i = 0; i < branch.Count; i++)
            {
                list.Add(ToValue(branch[i.ToString(CultureInfo.InvariantCulture)]));
            }
            return list;
        }
        var map = new Dictionary<string, object?>(branch.Count, StringComparer.Ordinal);
        foreach (var key in OrderedKeys(branch))
        {
            map[key] = ToValue(branch[key]);
        }
        return map;
    }

    /// <summary>True when the keys are exactly "0" … "n-1": such a branch reads back as a list.</summary>
    internal static bool IsList(Dictionary<string, object?> branch)
    {
        foreach (var key in branch.Keys)
        {
            if (!TryIndex(key, out var index) || index >= branch.Count)
            {
                return false;
            }
        }
        return branch.Count > 0;
    }

    internal static bool TryIndex(string key, out int index)
    {
        index = -1;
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
        }
        index = int.Parse(key, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Child keys in the tree's own order: positions by number first, then other keys by ordinal text.</summary>
    public static List<string> OrderedKeys(Dictionary<string, object?> branch)
    {
        var keys = new List<string>(branch.Keys);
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

    /// <summary>The node at <paramref name="segments"/> under <paramref name="node"/>, or null.</summary>
    internal static object? Get(object? node, ReadOnlySpan<string> segments)
    {
        foreach (var segment in segments)
        {
            if (node is not Dictionary<string, object?> branch || !branch.TryGetValue(segment, out node))
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>
    /// <paramref name="root"/> with the node at <paramref name="segments"/> replaced. Branches on
    /// the way are copied, never changed, so a tree handed out earlier stays as it was.
    /// </summary>
    internal static object? With(object? root, ReadOnlySpan<string> segments, object? value)
    {
        if (segments.IsEmpty)
        {
            return value;
        }
        var branch = root is Dictionary<string, object?> existing
            ? new Dictionary<string, object?>(existing, StringComparer.Ordinal)
            : new Dictionary<string, object?>(StringComparer.Ordinal);
        branch.TryGetValue(segments[0], out var child);
        var replaced = With(child, segments[1..], value);
        if (replaced is null)
        {
            branch.Remove(segments[0]);
        }
        else
        {
            branch[segments[0]] = replaced;
        }
        return branch.Count == 0 ? null : branch;
    }

    /// <summary>The stored form: well-formed JSON, lists as arrays, "null" for no value.</summary>
    public static string ToJson(object? node)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer, node);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Write(Utf8JsonWriter writer, object? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case Dictionary<string, object?> branch when IsList(branch):
                writer.WriteStartArray();
                for (var i = 0; i < branch.Count; i++)
                {
                    Write(writer, branch[i.ToString(CultureInfo.InvariantCulture)]);
                }
                writer.WriteEndArray();
                break;
            case Dictionary<string, object?> branch:
                writer.WriteStartObject();
                foreach (var key in OrderedKeys(branch))
                {
                    writer.WritePropertyName(key);
                    Write(writer, branch[key]);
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
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth + 1 });
        return Read(document.RootElement);
    }

    private static object? Read(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return element.TryGetInt64(out var l) ? l : (object)element.GetDouble();
            case JsonValueKind.Array:
                var list = new Dictionary<string, object?>(StringComparer.Ordinal);
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (Read(item) is { } child)
                    {
                        list[index.ToString(CultureInfo.InvariantCulture)] = child;
                    }
                    index++;
                }
                return list.Count == 0 ? null : list;
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (Read(property.Value) is { } child)
                    {
                        map[property.Name] = child;
                    }
                }
                return map.Count == 0 ? null : map;
            default:
                return null;
        }
    }
}
