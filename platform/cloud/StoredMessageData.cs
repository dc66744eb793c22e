/*
 * Converts message pairs to JSON text and back; StoredRowReader calls FromJson on the data column
 * of each message row, so both directions must keep agreeing on the format.
 */
using System.Text.Json;

namespace Gyrex.Platform.Cloud;

/// <summary>A message's data as stored: a JSON array of [key, value] pairs, so their order survives.</summary>
public static class StoredMessageData
{
    /// <summary>
    /// Repeated keys stay separate: (a,1), (a,2) becomes [["a","1"],["a","2"]], and an empty list
    /// becomes [].
    /// </summary>
    public static string ToJson(IReadOnlyList<KeyValuePair<string, string>> data)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var (key, value) in data)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(key);
                writer.WriteStringValue(value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The pairs of a stored array; anything else in it is skipped rather than trusted.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> FromJson(string json)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return pairs;
            }
            foreach (var item in document.RootElement.EnumerateArray())
            {
                // Exactly two strings are required: [["a","1"],["b",2],["c"]] yields only (a,1).
                if (item.ValueKind == JsonValueKind.Array && item.GetArrayLength() == 2
                    && item[0].ValueKind == JsonValueKind.String && item[1].ValueKind == JsonValueKind.String)
                {
                    pairs.Add(new(item[0].GetString()!, item[1].GetString()!));
                }
            }
        }
        catch (JsonException)
        {
        }
        // Parse reads the whole text before any pair is added, so malformed JSON gives an empty
        // list, not a partial one.
        return pairs;
    }
}
