using Gyrex.Platform.Device;

namespace Gyrex.Content;

/// <summary>
/// Settings of the app shell a designer edits: the help popup's link addresses and the name of the
/// local score file. Read from content/data/shell.json (embedded); an unknown key or a file name
/// that could leave the data folder is refused with a message naming it.
/// </summary>
public sealed class ShellSettings
{
    public LinkSettings Links { get; set; } = new();

    public string LocalFile { get; set; } = "localscore.txt";

    public const string FileName = "shell.json";

    private static ShellSettings? s_default;

    /// <summary>The settings shipped with the game, parsed once.</summary>
    public static ShellSettings Default => s_default ??= Parse(Tunables.ReadEmbedded(FileName), FileName);

    public static ShellSettings Parse(string json, string sourceName)
    {
        var parsed = DataJson.Read(json, sourceName, DataJson.Default.ShellSettings);
        if (!DataFiles.IsPlainFileName(parsed.LocalFile, out var problem))
        {
            throw new InvalidDataException($"{sourceName}: localFile '{parsed.LocalFile}' is refused: {problem}.");
        }
        return parsed;
    }
}

public sealed class LinkSettings
{
    public string RateGame { get; set; } = "";

    public string MoreGames { get; set; } = "";

    public string RateGameIOS { get; set; } = "";

    public string MoreGamesIOS { get; set; } = "";
}
