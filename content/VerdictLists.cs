/*
 * Loads the score screen's two verdict lists from JSON and rejects content the screen could not
 * use. Default parses the embedded file on first read and keeps the result. Parse returns only
 * when both lists have entries, each with a non-blank key and a colour that converts.
 */
using System.Text.Json.Serialization;
using Gyrex.Platform.Render;

namespace Gyrex.Content;

/// <summary>The score screen's verdict lines, read from content/data/verdicts.json.</summary>
public sealed class VerdictLists
{
    public List<VerdictEntry> Good { get; set; } = [];

    public List<VerdictEntry> TryAgain { get; set; } = [];

    public const string FileName = "verdicts.json";

    private static VerdictLists? s_default;

    /// <summary>
    /// When Parse throws, nothing is assigned, so the next read parses again.
    /// </summary>
    public static VerdictLists Default => s_default ??= Parse(Tunables.ReadEmbedded(FileName), FileName);

    public static VerdictLists Parse(string json, string sourceName)
    {
        var parsed = DataJson.Read(json, sourceName, DataJson.Default.VerdictLists);
        // Nulls are ruled out first because the loop below reads entry.Key; JSON can put null in a
        // list despite the non-nullable type.
        if (parsed.Good.Contains(null!) || parsed.TryAgain.Contains(null!))
        {
            throw new InvalidDataException($"{sourceName}: a verdict in \"good\" or \"tryAgain\" is null, not an entry.");
        }
        // The score screen draws one entry uniformly from a list; an empty list has nothing to draw.
        if (parsed.Good.Count == 0 || parsed.TryAgain.Count == 0)
        {
            throw new InvalidDataException($"{sourceName}: both \"good\" and \"tryAgain\" need at least one entry.");
        }
        foreach (var entry in parsed.Good.Concat(parsed.TryAgain))
        {
            if (string.IsNullOrWhiteSpace(entry.Key))
            {
                throw new InvalidDataException($"{sourceName}: a verdict names no localization key.");
            }
            try
            {
                // Read only for its exception, so a bad colour fails at load, with its key named.
                _ = entry.ParsedColor;
            }
            catch (FormatException e)
            {
                throw new InvalidDataException($"{sourceName}: verdict \"{entry.Key}\" has a bad colour: {e.Message}", e);
            }
        }
        return parsed;
    }
}

public sealed class VerdictEntry
{
    /// <summary>Key of the line in the localization table.</summary>
    public string Key { get; set; } = "";

    /// <summary>
    /// Stays white when the JSON gives no colour.
    /// </summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>
    /// Converted anew at each read; the type's full name is needed because plain Color here is the
    /// string property.
    /// </summary>
    [JsonIgnore]
    public Color ParsedColor => Gyrex.Platform.Render.Color.FromHex(Color);
}
