using Microsoft.Data.Sqlite;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// What the next start of the game would find in a killed session's preference file: the file
/// and its journal are copied aside and opened there, so the check replays the journal without
/// folding it into the trial's own file (the next child must meet the journal as the kill left it).
/// </summary>
public sealed class PreferenceSnapshot
{
    private PreferenceSnapshot(bool exists, string integrity, IReadOnlyDictionary<string, object> values)
    {
        Exists = exists;
        Integrity = integrity;
        Values = values;
    }

    public bool Exists { get; }

    /// <summary>"ok", or what the integrity check (or the open) said instead.</summary>
    public string Integrity { get; }

    public bool IsSound => Integrity == "ok";

    public IReadOnlyDictionary<string, object> Values { get; }

    public int IntOf(string key) => Values.TryGetValue(key, out var v) && v is long l ? (int)l : 0;

    public string? TextOf(string key) => Values.TryGetValue(key, out var v) ? v as string : null;

    public static PreferenceSnapshot Take(string file)
    {
        if (!System.IO.File.Exists(file))
        {
            return new PreferenceSnapshot(exists: false, "ok", new Dictionary<string, object>());
        }
        var scratch = Directory.CreateTempSubdirectory("gyrex-kill-check-");
        try
        {
            var copy = Path.Combine(scratch.FullName, Path.GetFileName(file));
            System.IO.File.Copy(file, copy);
            if (System.IO.File.Exists(file + "-wal"))
            {
                System.IO.File.Copy(file + "-wal", copy + "-wal");
            }
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            try
            {
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
                connection.Open();
                using var check = connection.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                var integrity = string.Join("; ", ReadColumn(check));
                if (integrity != "ok")
                {
                    return new PreferenceSnapshot(exists: true, integrity, values);
                }
                using var select = connection.CreateCommand();
                select.CommandText = "SELECT name FROM sqlite_master WHERE name = 'prefs'";
                if (select.ExecuteScalar() is not null)
                {
                    select.CommandText = "SELECT key, value FROM prefs";
                    using var reader = select.ExecuteReader();
                    while (reader.Read())
                    {
                        values[reader.GetString(0)] = reader.GetValue(1);
                    }
                }
                return new PreferenceSnapshot(exists: true, integrity, values);
            }
            catch (SqliteException e)
            {
                return new PreferenceSnapshot(exists: true, e.Message, values);
            }
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static List<string> ReadColumn(SqliteCommand command)
    {
        var rows = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(reader.GetValue(0)?.ToString() ?? "");
        }
        return rows;
    }

    /// <summary>Files of the folder that the game set aside as damaged.</summary>
    public static int SetAsideIn(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.damaged-*").Count(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)) : 0;
}
