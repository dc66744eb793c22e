/*
 * Turns the verdict JSON into two checked lists of keys and colours. Default reads the embedded
 * text on first use and keeps the result; Parse does the work for any text and puts the source
 * name at the head of its errors. Deserialization comes first, then the check on the lists, then
 * the checks on each entry, so bad data stops at load and not when a verdict is shown.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Gyrex.Platform.Render;

namespace Gyrex.Content;

/// <summary>The score screen's verdict lines, read from content/data/verdicts.json.</summary>
public sealed class VerdictLists
{
    public List<VerdictEntry> Good { get; init; } = [];

    public List<VerdictEntry> TryAgain { get; init; } = [];

    /// <summary>
    /// Names are matched in camelCase with case counted, so "good" is read while "Good" is an
    /// unknown member and refused.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Stays null when Parse throws, so the next read of Default tries again.
    /// </summary>
    private static VerdictLists? s_default;

    public static VerdictLists Default => s_default ??= Parse(Tunables.ReadEmbedded("verdicts.json"), "verdicts.json");

    public static VerdictLists Parse(string json, string sourceName)
    {
        VerdictLists? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<VerdictLists>(json, s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName}: {e.Message}", e);
        }
        // The JSON text null is valid and gives a null result without an exception.
        if (parsed is null)
        {
            throw new InvalidDataException($"{sourceName}: the file holds no object.");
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
                // Read only to make the colour parse now; the value is dropped.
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
    public string Key { get; init; } = "";

    public string Color { get; init; } = "#FFFFFF";

    /// <summary>
    /// Parsed from Color again at each read, and kept out of the JSON contract.
    /// </summary>
    [JsonIgnore]
    public Color ParsedColor => Gyrex.Platform.Render.Color.FromHex(Color);
}
