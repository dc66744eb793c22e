namespace Gyrex.Platform.Device;

/// <summary>Where the game keeps its files when nobody says otherwise.</summary>
public static class DataFolders
{
    public const string AppFolderName = "Gyrex";

    /// <summary>Environment variable that replaces the default folder (the --data-dir option wins over it).</summary>
    public const string OverrideVariable = "GYREX_DATA_DIR";

    /// <summary>
    /// $GYREX_DATA_DIR when set; otherwise Linux: $XDG_DATA_HOME/Gyrex or ~/.local/share/Gyrex;
    /// macOS: ~/Library/Application Support/Gyrex; Windows: %LOCALAPPDATA%\Gyrex.
    /// </summary>
    public static string Default()
    {
        // Set by the test settings so that no test process can reach a player's real folder.
        // A blank value is unset, as a blank --data-dir is refused: never a folder named by spaces.
        if (Environment.GetEnvironmentVariable(OverrideVariable) is { } forced && !string.IsNullOrWhiteSpace(forced))
        {
            return Path.GetFullPath(forced);
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>Creates the folder if needed and proves a file can be made in it.</summary>
    public static bool TryEnsureWritable(string folder, out string problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
