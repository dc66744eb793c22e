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

    /// <summary>
    /// The SQLite store in <paramref name="dataFolder"/>, else a store in memory, with one line
    /// saying why. Only a file that is not a database or fails its integrity check is moved
    /// aside (never overwritten) for a fresh one. A file held by another process is left alone.
    /// A file that cannot be written (read-only, a full disk, an unwritable folder) is kept where
    /// it is: its values are read and the session's changes live in memory, so the next start
    /// reads it as it was.
    /// </summary>
    public static IPreferenceStore Open(string dataFolder, GameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!DataFolders.TryEnsureWritable(dataFolder, out var folderProblem))
        {
            return KeepAndReadOnly(path, $"the data folder {dataFolder} cannot be written ({folderProblem})", log);
        }
        try
        {
            return SqlitePreferenceStore.Open(path, log);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is Busy or Locked)
        {
            log.Error($"Preference file {path} is locked by another process ({e.Message}); it is left as it is and preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
        catch (SqliteException e) when (SqlitePreferenceStore.IsDamage(e))
        {
            return SetAsideAndStartFresh(path, e, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A full disk, a read-only file or a failing device: the file may be perfectly sound.
            return KeepAndReadOnly(path, $"preference file {path} cannot be written ({e.Message})", log);
        }
    }

    private static IPreferenceStore KeepAndReadOnly(string path, string cause, GameLog log)
    {
        if (!File.Exists(path))
        {
            log.Error($"{Capitalised(cause)}; preferences are kept in memory for this session.");
            return new MemoryPreferenceStore();
        }
        if (SqlitePreferenceStore.TryReadAll(path, out var problem) is { } values)
        {
            log.Warning($"{Capitalised(cause)}; saved settings are used, changes are kept in memory for this session, and the file is left as it is.");
            return new MemoryPreferenceStore(values);
        }
        if (problem is not null && SqlitePreferenceStore.IsDamage(problem) && DataFolders.TryEnsureWritable(Path.GetDirectoryName(path)!, out _))
        {
            return SetAsideAndStartFresh(path, problem, log);
        }
        log.Error($"{Capitalised(cause)}, and it cannot be read either ({problem?.Message}); it is left as it is and preferences are kept in memory for this session.");
        return new MemoryPreferenceStore();
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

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
