using System.Globalization;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Gyrex.Platform.Prefs;

/// <summary>Opens the game's preference store, falling back rather than failing.</summary>
public static class PreferenceStores
{
    public const string FileName = "preferences.sqlite";

    // SQLite result codes that mean "someone else holds the file", not "the file is bad".
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;

    /// <summary>
    /// The SQLite store in <paramref name="dataFolder"/>. A damaged or unreadable file is moved
    /// aside (never overwritten) and a fresh one started; a file held by another process is left
    /// alone; an unwritable folder gives a store in memory. Each of these writes one error line.
    /// </summary>
    public static IPreferenceStore Open(string dataFolder, GameLog log)
    {
        if (!DataFolders.TryEnsureWritable(dataFolder, out var folderProblem))
        {
            log.Error($"Data folder {dataFolder} cannot be written ({folderProblem}); preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            return SqlitePreferenceStore.Open(path, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Busy or Locked)
        {
            log.Error($"Preference file {path} is locked by another process ({e.Message}); it is left as it is and preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ReadOnly && SqlitePreferenceStore.TryReadAll(path) is { } values)
        {
            // Sound but not writable: play with the saved settings rather than move them away.
            log.Error($"Preference file {path} is read-only ({e.Message}); saved settings are used and changes are kept in memory for this session.");
            return new MemoryPreferenceStore(values);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return SetAsideAndStartFresh(path, e, log);
        }
    }

    private static IPreferenceStore SetAsideAndStartFresh(string path, Exception problem, GameLog log)
    {
        string aside;
        try
        {
            aside = SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preference file {path} cannot be read ({problem.Message}) nor moved aside ({e.Message}); it is left as it is and preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
        try
        {
            var store = SqlitePreferenceStore.Open(path, log);
            log.Error($"Preference file {path} cannot be read ({problem.Message}); it was moved aside to {aside} untouched and the game starts from default settings.");
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Preference file {path} cannot be read ({problem.Message}); it was moved aside to {aside}, and a new one cannot be created ({e.Message}); preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>Renames the file and its journal files to a name no file has yet; returns the new name.</summary>
    internal static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }
        Move(path, aside);
        // The journal belongs to the damaged file; left behind it would be replayed into the new one.
        foreach (var suffix in (string[])["-wal", "-shm"])
        {
            if (Exists(path + suffix))
            {
                Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else if (File.Exists(from))
        {
            File.Move(from, to, overwrite: false);
        }
    }
}
