using System.Text.Json;
using System.Text.Json.Serialization;
using Gyrex.Platform.Device;

namespace Gyrex.Content;

/// <summary>
/// Settings of the app shell a designer edits: the help popup's link addresses and the name of the
/// local score file. Read from content/data/shell.json (embedded); an unknown key or a file name
/// that could leave the data folder is refused with a message naming it.
/// </summary>
public sealed class ShellSettings
{
    public LinkSettings Links { get; init; } = new();

    public string LocalFile { get; init; } = "localscore.txt";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static ShellSettings? s_default;

    /// <summary>The settings shipped with the game, parsed once.</summary>
    public static ShellSettings Default => s_default ??= Parse(Tunables.ReadEmbedded("shell.json"), "shell.json");

    public static ShellSettings Parse(string json, string sourceName)
    {
        ShellSettings? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ShellSettings>(json, s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName}: {e.Message}", e);
        }
        if (parsed is null)
        {
            throw new InvalidDataException($"{sourceName}: the file holds no object.");
        }
        if (!DataFiles.IsPlainFileName(parsed.LocalFile, out var problem))
        {
            throw new InvalidDataException($"{sourceName}: localFile '{parsed.LocalFile}' is refused: {problem}.");
        }
        return parsed;
    }
}

public sealed class LinkSettings
{
    public string RateGame { get; init; } = "";

    public string MoreGames { get; init; } = "";

    public string RateGameIOS { get; init; } = "";

    public string MoreGamesIOS { get; init; } = "";
}
