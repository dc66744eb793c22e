using System.Diagnostics;
using Gyrex.Platform.Log;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gyrex.Platform.Prefs;

/// <summary>
/// Preferences in one SQLite file (WAL, synchronous NORMAL). Every write is its own committed
/// transaction before the call returns: it is in the WAL file in the operating system's care, so
/// it survives the process being killed, yet no fsync runs on the calling thread. Checkpoints,
/// the only step that syncs, are taken on a worker thread with a connection of their own.
/// Reads come from an in-memory copy loaded at open. A write on the calling thread makes no
/// garbage: its statement is bound and stepped through the native library directly (the
/// library's own command makes a reader and value binders for every call), and the copy keeps
/// integers apart from strings, so a balance written at every pickup is not boxed.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    // Checkpoint after this many writes; the WAL stays small and no write ever pays for the sync.
    private const int CheckpointEvery = 256;

    // The smallest page SQLite writes; a database file holds at least one.
    private const int MinimumDatabaseBytes = 512;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    // How long a write waits for a file another connection holds, as the library's own command
    // does with this store's connection time-out of one second, between the native busy waits.
    private const long BusyRetryMilliseconds = 1000;
    private const int BusyPauseMilliseconds = 150;

    private readonly object _gate = new();
    // A key holds one kind at a time: setting one kind removes the other.
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly GameLog? _log;
    private int _writesSinceCheckpoint;
    // Checkpoints run one at a time on a thread of their own, started with the store (which opens
    // off the frame) and kept, so asking for one from a write makes nothing: no task, no thread.
    private readonly object _checkpointGate = new();
    private Thread? _checkpointThread;
    private bool _isCheckpointWanted;
    private bool _isCheckpointing;
    private bool _isCheckpointStopping;
    // Set by the first failed write: from then on the session keeps its changes in memory, so a
    // file held by someone else costs one wait, not one per write.
    private bool _isMemoryOnly;
    private bool _isDisposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, GameLog? log)
    {
        Path = path;
        _connection = connection;
        _log = log;
        _upsert = Prepare(connection, "INSERT INTO prefs(key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        try
        {
            _delete = Prepare(connection, "DELETE FROM prefs WHERE key = ?1");
        }
        catch
        {
            _upsert.Dispose();
            throw;
        }
    }

    private static sqlite3_stmt Prepare(SqliteConnection connection, string sql)
    {
        var db = connection.Handle!;
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc == raw.SQLITE_OK)
        {
            return statement;
        }
        statement?.Dispose();
        SqliteException.ThrowExceptionForRC(rc, db);
        throw new SqliteException($"cannot prepare a statement (code {rc})", rc);
    }

    // Straight from the string's own characters, so binding makes no copy. An empty span has no
    // address, which SQLite takes for a null: an empty text is bound from a terminator alone.
    private static void BindText(sqlite3_stmt statement, int index, string text)
    {
        if (text.Length == 0)
        {
            raw.sqlite3_bind_text(statement, index, utf8z.FromSpan("\0"u8));
        }
        else
        {
            raw.sqlite3_bind_text16(statement, index, text);
        }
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
            store.StartCheckpoints();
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

    private void Load()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        ReadInto(_connection, values);
        foreach (var (key, value) in values)
        {
            if (value is int i)
            {
                _ints[key] = i;
            }
            else
            {
                _strings[key] = (string)value;
            }
        }
    }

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
            return _ints.TryGetValue(key, out var i) ? i : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _strings.TryGetValue(key, out var s) ? s : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _strings.Remove(key);
            _ints[key] = value;
            if (CanWrite())
            {
                BindText(_upsert, 1, key);
                raw.sqlite3_bind_int64(_upsert, 2, value);
                Run(_upsert, key);
            }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _ints.Remove(key);
            _strings[key] = value;
            if (CanWrite())
            {
                BindText(_upsert, 1, key);
                BindText(_upsert, 2, value);
                Run(_upsert, key);
            }
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            var isKnown = _ints.Remove(key) | _strings.Remove(key);
            if (isKnown && CanWrite())
            {
                BindText(_delete, 1, key);
                Run(_delete, key);
            }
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

    private bool CanWrite() => !_isDisposed && !_isMemoryOnly;

    // One statement in its own transaction, committed when the step is done. The statement is
    // reset whatever happens, so its bindings and locks never outlive the call.
    private void Run(sqlite3_stmt statement, string key)
    {
        SqliteException? failure = null;
        try
        {
            var rc = raw.sqlite3_step(statement);
            var started = IsBusy(rc) ? Stopwatch.GetTimestamp() : 0;
            while (IsBusy(rc) && Stopwatch.GetElapsedTime(started).TotalMilliseconds < BusyRetryMilliseconds)
            {
                raw.sqlite3_reset(statement);
                Thread.Sleep(BusyPauseMilliseconds);
                rc = raw.sqlite3_step(statement);
            }
            if (rc != raw.SQLITE_DONE)
            {
                failure = Failure(rc);
            }
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
        if (failure is not null)
        {
            _isMemoryOnly = true;
            _log?.Error($"Preference '{key}' could not be saved to {Path} ({failure.Message}); changes from now on are kept in memory for this session.");
            return;
        }
        if (++_writesSinceCheckpoint >= CheckpointEvery && TryAskForCheckpoint())
        {
            _writesSinceCheckpoint = 0;
        }
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    // The library's own exception, with its message, read before the statement is reset.
    private SqliteException Failure(int rc)
    {
        try
        {
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
        catch (SqliteException e)
        {
            return e;
        }
        return new SqliteException($"a write ended with code {rc}", rc);
    }

    // False while one is still asked for or running: the writes go on counting until it is done.
    private bool TryAskForCheckpoint()
    {
        lock (_checkpointGate)
        {
            if (_isCheckpointWanted || _isCheckpointing)
            {
                return false;
            }
            _isCheckpointWanted = true;
            Monitor.Pulse(_checkpointGate);
            return true;
        }
    }

    private void StartCheckpoints()
    {
        _checkpointThread = new Thread(RunCheckpoints) { IsBackground = true, Name = "Preference checkpoints" };
        _checkpointThread.Start();
    }

    private void RunCheckpoints()
    {
        while (true)
        {
            lock (_checkpointGate)
            {
                while (!_isCheckpointWanted && !_isCheckpointStopping)
                {
                    Monitor.Wait(_checkpointGate);
                }
                // One asked for but not begun is left to the closing checkpoint.
                if (_isCheckpointStopping)
                {
                    return;
                }
                _isCheckpointWanted = false;
                _isCheckpointing = true;
            }
            try
            {
                CheckpointInBackground();
            }
            catch (Exception e)
            {
                // Thrown out of this thread it would end the process; a skipped checkpoint loses nothing.
                _log?.Warning($"Preference checkpoint skipped: {e.Message}");
            }
            finally
            {
                lock (_checkpointGate)
                {
                    _isCheckpointing = false;
                }
            }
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
        lock (_gate)
        {
            if (_isDisposed)
            {
                return;
            }
            _isDisposed = true;
        }
        lock (_checkpointGate)
        {
            _isCheckpointStopping = true;
            Monitor.PulseAll(_checkpointGate);
        }
        _checkpointThread?.Join(TimeSpan.FromSeconds(2));
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // The WAL is replayed at the next open; nothing is lost by skipping this.
        }
        // Finalized before the connection, which cannot close while statements of its own are open.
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
