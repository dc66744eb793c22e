using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Prefs;

namespace Gyrex.App;

/// <summary>
/// Where --report and --screenshot may write: checked at the start, so a session is not played
/// for an output that cannot be kept, and no output ever replaces one of the game's own files.
/// Files are compared by what they are, not by how their paths are spelt: a link to the data
/// folder, or the data folder given through one, still leads to the preferences.
/// </summary>
internal static class OutputTarget
{
    // Prefixes, so the journals and set-aside copies beside each file count too; "push-" is the
    // messaging client's token and cursor.
    private static readonly string[] s_gameFiles =
    [
        PreferenceStores.FileName, SessionLog.FileName, DataFolderLock.FileName, DeviceServices.DeviceIdFileName,
        CloudAddress.DefaultFileName, "push-", Content.Art.GameArtSet.CacheFileName, StartupJitProfile.FileName,
    ];

    /// <summary>Null when an output may be written to <paramref name="path"/>; otherwise why not.</summary>
    public static string? Refusal(string path, string dataFolder)
    {
        string target;
        try
        {
            target = AtomicFile.Target(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        return IsGameFile(target, dataFolder) ? $"{target} is one of the game's own files" : null;
    }

    /// <summary>True when a write to <paramref name="path"/> would replace one of the game's files; any other failure is not asked here.</summary>
    public static bool IsGameFilePath(string path, string dataFolder)
    {
        try
        {
            return IsGameFile(AtomicFile.Target(path), dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static bool IsGameFile(string target, string dataFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var isInFolder = Path.GetDirectoryName(target) is { } parent && IsSameFolder(parent, folder);
        if (File.Exists(target))
        {
            // Whatever the game already keeps in its folder is the game's, named here or not,
            // and so is a second name of one of those files made elsewhere.
            return isInFolder || (FileIdentity.Of(target) is { } identity && Directory.Exists(folder)
                && Directory.EnumerateFiles(folder).Any(file => FileIdentity.Of(file) == identity));
        }
        var name = Path.GetFileName(target);
        return isInFolder && s_gameFiles.Any(own => name.StartsWith(own, NameComparison));
    }

    private static bool IsSameFolder(string folder, string dataFolder)
    {
        var a = FileIdentity.Of(folder);
        var b = FileIdentity.Of(dataFolder);
        if (a is not null && b is not null)
        {
            return a == b;
        }
        // A folder that is not there yet is not the data folder, which is made before this check;
        // only a system that tells no identity (a folder on Windows, macOS) is left to the spelling.
        if (Directory.Exists(folder) && Directory.Exists(dataFolder))
        {
            return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), dataFolder, NameComparison);
        }
        return false;
    }

    private static StringComparison NameComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
}
