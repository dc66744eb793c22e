using Gyrex.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Gyrex.Platform.Prefs;

/// <summary>
/// Preferences in one SQLite file (WAL, synchronous NORMAL). Every write is its own committed
/// transaction before the call returns: it is in the WAL file in the operating system's care, so
/// it survives the process being killed, yet no fsync runs on the calling thread. Checkpoints,
/// the only step that syncs, are taken on a worker thread with a connection of their own.
/// Reads come from an in-memory copy loaded at open.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    // Checkpoint after this many writes; the WAL stays small and no write ever pays for the sync.
    private const int CheckpointEvery = 256;

    // The smallest page SQLite writes; a database file holds at least one.
    private const int MinimumDatabaseBytes = 512;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly GameLog? _log;
    private int _writesSinceCheckpoint;
    private Task? _checkpoint;
    // Set by the first failed write: from then on the session keeps its changes in memory, so a
    // file held by someone else costs one wait, not one per write.
    private bool _isMemoryOnly;
    private bool _isDisposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, GameLog? log)
    {
        Path = path;
        _connection = connection;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    public string Path { get; }

    /// <summary>
    /// Opens or creates the file and checks it. Throws <see cref="SqliteException"/> for a file
    /// that is damaged, locked, of another layout or unreadable; the caller decides what to do
    /// with it (see <see cref="PreferenceStores.Open"/>).
    /// </summary>
    public static SqlitePreferenceStore Open(string path, GameLog? log = null)
    {
        CheckHeader(path);
        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 200");
            // Reads the whole (tiny) file: a damaged page fails here rather than in the middle of a run.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new SqliteException($"integrity check failed: {check}", Corrupt);
            }
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new SqliteException($"cannot switch to write-ahead logging (mode {mode})", 8);
            }
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            // A session that was killed leaves its write-ahead file behind; folded in now, with
            // nothing else running, it cannot grow from one killed session to the next. After the
            // table: on a file just made, a checkpoint between the integrity check and the first
            // write is refused as locked, and the library sleeps 150 ms before it tries again.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            // Takes the write lock once, so a read-only or locked file is found now, not at the first save.
            Execute(connection, "BEGIN IMMEDIATE; COMMIT;");
            var store = new SqlitePreferenceStore(path, connection, log);
            store.Load();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // SQLite takes a non-empty file shorter than a page, or any file it does not recognise at a
    // glance, for an empty database and would write over it. An empty file is a database not
    // yet written; anything else must start with the format's own header.
    private static void CheckHeader(string path)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        using (file)
        {
            if (file.Length == 0)
            {
                return;
            }
            Span<byte> header = stackalloc byte[16];
            var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < header.Length || file.Length < MinimumDatabaseBytes || !header.SequenceEqual("SQLite format 3\0"u8))
            {
                throw new SqliteException($"file is not a database ({file.Length} bytes without the database header)", NotADatabase);
            }
        }
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Pooling would keep the file open after Dispose, and a damaged file must be movable.
        Pooling = false,
        // Seconds the library retries a busy file; its default of 30 would freeze the game at start.
        DefaultTimeout = 1,
    }.ToString();

    private void Load() => ReadInto(_connection, _values);

    private static void ReadInto(SqliteConnection connection, Dictionary<string, object> values)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetValue(1))
            {
                case long l when l is >= int.MinValue and <= int.MaxValue:
                    values[key] = (int)l;
                    break;
                case string s:
                    values[key] = s;
                    break;
            }
        }
    }

    /// <summary>Every value of a sound file opened read-only, or null when it cannot be read.</summary>
    internal static Dictionary<string, object>? TryReadAll(string path) => TryReadAll(path, out _);

    /// <summary>
    /// Every value of the file opened read-only; null with the reason when it cannot be read.
    /// A folder that cannot be written (or a full disk) may have no room for the shared-memory
    /// file that write-ahead logging needs; the file is then read as it stands, without the
    /// changes a killed session left in its journal.
    /// </summary>
    internal static Dictionary<string, object>? TryReadAll(string path, out SqliteException? problem)
    {
        problem = null;
        try
        {
            CheckHeader(path);
        }
        catch (SqliteException e)
        {
            problem = e;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = new SqliteException(e.Message, 10);
            return null;
        }
        foreach (var source in (string[])[path, new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1"])
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                var values = new Dictionary<string, object>(StringComparer.Ordinal);
                ReadInto(connection, values);
                return values;
            }
            catch (SqliteException e)
            {
                problem = e;
                if (IsDamage(e))
                {
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>True for the failures that mean the file itself is bad, not the disk, folder or another process.</summary>
    internal static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is NotADatabase or Corrupt;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old is int i && i == value)
            {
                return;
            }
            _values[key] = value;
            _upsertValue.SqliteType = SqliteType.Integer;
            Write(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old is string s && s == value)
            {
                return;
            }
            _values[key] = value;
            _upsertValue.SqliteType = SqliteType.Text;
            Write(key, value);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key) || _isDisposed || _isMemoryOnly)
            {
                return;
            }
            _deleteKey.Value = key;
            Run(_delete, key);
        }
    }

    /// <summary>True once a write has failed; later changes live in memory for the rest of the session.</summary>
    public bool IsMemoryOnly
    {
        get
        {
            lock (_gate)
            {
                return _isMemoryOnly;
            }
        }
    }

    private void Write(string key, object value)
    {
        if (_isDisposed || _isMemoryOnly)
        {
            return;
        }
        _upsertKey.Value = key;
        _upsertValue.Value = value;
        Run(_upsert, key);
    }

    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _isMemoryOnly = true;
            _log?.Error($"Preference '{key}' could not be saved to {Path} ({e.Message}); changes from now on are kept in memory for this session.");
            return;
        }
        if (++_writesSinceCheckpoint >= CheckpointEvery && _checkpoint is not { IsCompleted: false })
        {
            _writesSinceCheckpoint = 0;
            _checkpoint = Task.Run(CheckpointInBackground);
        }
    }

    private void CheckpointInBackground()
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(Path));
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 1000");
            // Passive: never waits for, nor blocks, the writer on the main thread.
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            _log?.Warning($"Preference checkpoint skipped: {e.Message}");
        }
    }

    public void Dispose()
    {
        Task? pending;
        lock (_gate)
        {
            if (_isDisposed)
            {
                return;
            }
            _isDisposed = true;
            pending = _checkpoint;
        }
        pending?.Wait(TimeSpan.FromSeconds(2));
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // The WAL is replayed at the next open; nothing is lost by skipping this.
        }
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
