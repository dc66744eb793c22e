using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Prefs;

namespace Gyrex.App;

/// <summary>Where <c>--report</c> may write: checked at the start, so a session is not played for a report that cannot be kept.</summary>
internal static class ReportTarget
{
    // Prefixes, so the journals and set-aside copies beside each file count too; "push-" is the
    // messaging client's token and cursor.
    private static readonly string[] s_gameFiles =
    [
        PreferenceStores.FileName, SessionLog.FileName, DataFolderLock.FileName, DeviceServices.DeviceIdFileName,
        CloudAddress.DefaultFileName, "push-",
    ];

    /// <summary>Null when a report may be written to <paramref name="path"/>; otherwise why not.</summary>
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

    private static bool IsGameFile(string target, string dataFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!target.StartsWith(folder + Path.DirectorySeparatorChar, comparison))
        {
            return false;
        }
        // Whatever the game already keeps in its folder is the game's, named here or not.
        if (File.Exists(target))
        {
            return true;
        }
        var name = Path.GetFileName(target);
        return string.Equals(Path.GetDirectoryName(target), folder, comparison)
            && s_gameFiles.Any(own => name.StartsWith(own, comparison));
    }
}
