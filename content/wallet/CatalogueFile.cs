/*
 * Turns a catalogue's JSON text into a checked list of entries, or throws InvalidDataException at
 * the first fault found. Parse checks the overall shape and walks the list in order; ParseEntry
 * validates one item against its position, the allowed pictures and the entries accepted before
 * it. Because an id must equal its position, the entry with id n is found at index n of the
 * result.
 */
using System.Text.Json;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Wallet;

/// <summary>One line of a catalogue file, checked: what the scene turns into a catalogue entry.</summary>
public sealed record CatalogueEntry(int Id, string Name, string Picture, Color Color, int Price);

/// <summary>
/// Reads a catalogue data file (ball skins or trails). Anything a designer can get wrong is
/// refused with one error naming the file and the entry: a missing or unknown field, an id that
/// is not the entry's position, a name or picture used twice, a negative price, a first entry
/// that is not free, a colour that is not hex, a picture the game does not paint.
/// </summary>
public static class CatalogueFile
{
    /// <summary>
    /// The complete set of accepted fields. A new field has to be added here as well as read in
    /// ParseEntry, or files that use it are refused.
    /// </summary>
    private static readonly string[] s_fields = ["id", "name", "picture", "color", "price"];

    public static IReadOnlyList<CatalogueEntry> Parse(string json, string fileName, IReadOnlyCollection<string> pictures)
    {
        using (var document = DataFile.Open(json, fileName))
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object, such as a bare list.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{fileName}: the file needs an \"entries\" list.");
            }
            if (list.GetArrayLength() == 0)
            {
                throw new InvalidDataException($"{fileName}: the catalogue is empty; it needs at least entry 0, free.");
            }
            var entries = new List<CatalogueEntry>();
            var position = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The growing list is passed in before this entry joins it, so each entry is
                // compared with earlier ones and a clash is reported on the later of the two.
                entries.Add(ParseEntry(item, position, fileName, pictures, entries));
                position++;
            }
            // The entries hold strings, numbers and colours, not JSON elements, so they stay valid
            // after the document is disposed.
            return entries;
        }
    }

    private static CatalogueEntry ParseEntry(JsonElement item, int position, string fileName, IReadOnlyCollection<string> pictures, List<CatalogueEntry> before)
    {
        string Where() => $"{fileName}: entry {position}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{Where()} is not an object.");
        }
        // Runs before any field is read, so a misspelt "colour" is reported as an unknown field,
        // not as a missing "color".
        DataFile.RefuseUnknownFields(item, s_fields, field => $"{Where()} has an unknown field \"{field}\".");
        JsonElement Field(string name, JsonValueKind kind)
        {
            if (!item.TryGetProperty(name, out var value))
            {
                throw new InvalidDataException($"{Where()} has no \"{name}\".");
            }
            if (value.ValueKind != kind)
            {
                throw new InvalidDataException($"{Where()}: \"{name}\" must be a {(kind == JsonValueKind.Number ? "whole number" : "text")}.");
            }
            return value;
        }
        int Whole(string name)
        {
            var value = Field(name, JsonValueKind.Number);
            // Field has already established that this is a number, so a failure here means a
            // fraction or a value outside the int range, such as 1.5 or 3000000000.
            return value.TryGetInt32(out var n) ? n : throw new InvalidDataException($"{Where()}: \"{name}\" must be a whole number, not {value.GetRawText()}.");
        }
        var id = Whole("id");
        // This one test also rules out duplicate, skipped and negative ids: the second entry has
        // position 1, so an id of 0 or 2 is refused.
        if (id != position)
        {
            throw new InvalidDataException($"{Where()} has id {id}; an entry's id is its position, {position}.");
        }
        // Cannot be null: a JSON null has its own kind, which Field refuses.
        var name = Field("name", JsonValueKind.String).GetString()!;
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidDataException($"{Where()} has an empty name.");
        }
        var picture = Field("picture", JsonValueKind.String).GetString()!;
        if (!pictures.Contains(picture))
        {
            throw new InvalidDataException($"{Where()} names the picture \"{picture}\", which the game does not paint (it paints {string.Join(", ", pictures)}).");
        }
        var colorText = Field("color", JsonValueKind.String).GetString()!;
        Color color;
        try
        {
            color = Color.FromHex(colorText);
        }
        catch (FormatException e)
        {
            // Rethrown so that a bad colour reaches the caller as the same exception type as the
            // other faults, with file and entry named and the cause kept inside.
            throw new InvalidDataException($"{Where()} has a bad colour: {e.Message}", e);
        }
        var price = Whole("price");
        if (price < 0)
        {
            throw new InvalidDataException($"{Where()} has a negative price, {price}.");
        }
        if (position == 0 && price != 0)
        {
            throw new InvalidDataException($"{Where()} costs {price}; the first entry must be free, since a new player starts with it.");
        }
        foreach (var other in before)
        {
            // Names clash regardless of case, so "Gold" and "gold" count as one, while pictures
            // are compared exactly.
            if (string.Equals(other.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"{Where()} has the name \"{name}\" of entry {other.Id}.");
            }
            if (other.Picture == picture)
            {
                throw new InvalidDataException($"{Where()} has the picture \"{picture}\" of entry {other.Id}; each entry has its own.");
            }
        }
        return new CatalogueEntry(id, name, picture, color, price);
    }
}
