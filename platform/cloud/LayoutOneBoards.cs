using System.Globalization;
using System.Text.Json;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// Reads a leaderboard as the first layout stored it (one list of entries under the board's key)
/// for the move to one row per entry: the highest well-formed entry of each device moves, in
/// list order (the order in which the scores were reached); everything else is kept aside with
/// the reason, so nothing is dropped unseen. Any part of the list may have been written by a
/// hostile client, so every element is judged on its own.
/// </summary>
public static class LayoutOneBoards
{
    // Far deeper than any entry; a list nested past this is kept aside whole.
    private const int MaxDepth = 4096;

    public sealed record Moved(string DeviceId, int Score, string Name, string Date, int Order);

    public sealed record Aside(string Position, string Entry, string Reason);

    public sealed record Split(IReadOnlyList<Moved> Entries, IReadOnlyList<Aside> SetAside);

    public static Split Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            return new Split([], [new Aside("", json, $"the stored list is not readable: {e.Message}")]);
        }
        using (document)
        {
            var elements = Elements(document.RootElement);
            if (elements is null)
            {
                return document.RootElement.ValueKind == JsonValueKind.Null
                    ? new Split([], [])
                    : new Split([], [new Aside("", json, "the stored value is not a list")]);
            }
            var aside = new List<Aside>();
            var best = new Dictionary<string, Moved>(StringComparer.Ordinal);
            var order = 0;
            foreach (var (position, element) in elements)
            {
                order++;
                if (Problem(element, order, out var entry) is { } problem)
                {
                    aside.Add(new Aside(position, element.GetRawText(), problem));
                    continue;
                }
                if (best.TryGetValue(entry!.DeviceId, out var kept))
                {
                    var (higher, lower) = entry.Score > kept.Score ? (entry, kept) : (kept, entry);
                    best[entry.DeviceId] = higher;
                    aside.Add(new Aside(lower == entry ? position : "", Describe(lower), "a lower entry of a device that has a higher one"));
                    continue;
                }
                best[entry.DeviceId] = entry;
            }
            return new Split([.. best.Values.OrderBy(e => e.Order)], aside);
        }
    }

    /// <summary>The elements with their positions: a list, or a map keyed by positions (a list with a gap); null for anything else.</summary>
    private static List<(string Position, JsonElement Element)>? Elements(JsonElement root)
    {
        if (root.ValueKind == JsonValueKind.Array)
        {
            return [.. root.EnumerateArray().Select((e, i) => (i.ToString(CultureInfo.InvariantCulture), e))];
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var items = new List<(long Index, string Position, JsonElement Element)>();
        foreach (var property in root.EnumerateObject())
        {
            if (!long.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                return null;
            }
            items.Add((index, property.Name, property.Value));
        }
        return [.. items.OrderBy(i => i.Index).Select(i => (i.Position, i.Element))];
    }

    private static string? Problem(JsonElement element, int order, out Moved? entry)
    {
        entry = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return "it is not an entry";
        }
        try
        {
            if (!element.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number
                || !score.TryGetInt64(out var value) || !BoardRules.IsScore(value))
            {
                return $"its score is not a whole number from 1 to {BoardRules.MaxScore}";
            }
            if (!Text(element, "name", out var name))
            {
                return "its name is missing or not text";
            }
            if (BoardRules.NameProblem(name) is { } nameProblem)
            {
                return nameProblem;
            }
            if (!Text(element, "date", out var date) || !BoardRules.IsDate(date))
            {
                return "its date is not of the form dd/MM/yyyy";
            }
            if (!Text(element, "deviceID", out var device) || BoardRules.DeviceProblem(device) is not null)
            {
                return "its device identifier is missing or malformed";
            }
            entry = new Moved(device!, (int)value, name!, date!, order);
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A string holding an escaped lone surrogate cannot become text.
            return $"it holds text that cannot be read ({e.Message})";
        }
    }

    private static bool Text(JsonElement element, string key, out string? text)
    {
        text = element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return text is not null;
    }

    // Written by hand: the trimmed build keeps no reflection over a dictionary's values.
    private static string Describe(Moved entry)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("score", entry.Score);
            json.WriteString("name", entry.Name);
            json.WriteString("date", entry.Date);
            json.WriteString("deviceID", entry.DeviceId);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
