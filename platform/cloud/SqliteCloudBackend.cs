using System.Globalization;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;
using Gyrex.Platform.Prefs;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The tree in one SQLite file (WAL), shareable by several games on one machine. Every write is
/// stamped with a file-wide sequence number; an idle client asks SQLite whether anyone else has
/// committed (a read of the shared-memory header, no disk access) and only then which rows moved.
/// </summary>
public sealed partial class SqliteCloudBackend : ICloudBackend
{
    public const int SchemaVersion = 3;

    // SQLite result codes.
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CantOpen = 14;
    private const int NotADatabase = 26;

    private readonly string _path;
    private readonly GameLog? _log;
    private SqliteConnection? _connection;
    private sqlite3_stmt? _versionStatement;
    private long _dataVersion = -1;
    /// <summary>
    /// Highest seq already reported by TakeChanges, or present when the file was opened.
    /// </summary>
    private long _lastSeq;
    private long _lastMessageId;
    /// <summary>
    /// Needed because data_version does not move for commits made on this same connection; without
    /// it TakeChanges would miss the client's own writes.
    /// </summary>
    private bool _hasOwnChanges;

    public SqliteCloudBackend(string path, TransactionStrategy strategy = TransactionStrategy.Locked, GameLog? log = null)
    {
        _path = Path.GetFullPath(path);
        Strategy = strategy;
        _log = log;
    }

    public string DisplayAddress => "sqlite:" + _path;

    /// <summary>
    /// Only reported to the client: nothing here branches on it, so TryReplace and UpdateLocked
    /// both work under either strategy.
    /// </summary>
    public TransactionStrategy Strategy { get; }

    public Action? Wake { get; set; }

    public void Open()
    {
        ReleaseVersionStatement();
        _connection?.Dispose();
        _connection = null;
        try
        {
            _connection = Connect();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            SetAside(e);
            _connection = Connect();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Busy or Locked)
        {
            throw new CloudException(CloudErrorCode.Disconnected, $"the file is busy ({e.Message})", e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is ReadOnly or CantOpen)
        {
            throw new CloudStartupException(CloudStatus.UnavailableAccess, $"The file {_path} cannot be opened for writing ({e.Message}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudStartupException(CloudStatus.UnavailableAccess, $"The file {_path} cannot be used ({e.Message}).", e);
        }
        _lastSeq = Scalar("SELECT IFNULL(MAX(seq), 0) FROM nodes");
        _lastBoardSeq = Scalar("SELECT IFNULL(MAX(seq), 0) FROM board_changes");
        _lastMessageId = MaxMessageId();
        _dataVersion = Scalar("PRAGMA data_version");
    }

    private SqliteConnection Connect()
    {
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A damaged file must be movable after Dispose; a pool would keep it open.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 30000");
            var check = ScalarText(connection, "PRAGMA quick_check");
            if (check != "ok")
            {
                throw new SqliteException($"integrity check failed: {check}", Corrupt);
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Migrate(connection);
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Full or IoError)
        {
            // A disk with no room, or one that failed a write, may be mended while the game plays.
            var unwritable = Unwritable(e);
            connection.Dispose();
            throw unwritable;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Migrate(SqliteConnection connection)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            Execute(connection, "CREATE TABLE IF NOT EXISTS cloud_schema (version INTEGER NOT NULL)");
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT MAX(version) FROM cloud_schema";
            var found = read.ExecuteScalar() is long v ? v : 0;
            if (found > SchemaVersion)
            {
                throw new CloudStartupException(CloudStatus.UnavailableSchema,
                    $"The file {_path} has layout version {found}, newer than this game's {SchemaVersion}; it is left as it is.");
            }
            if (found < 1)
            {
                Execute(connection, """
                    CREATE TABLE nodes (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, version INTEGER NOT NULL, seq INTEGER NOT NULL);
                    CREATE INDEX nodes_by_seq ON nodes (seq);
                    CREATE TABLE messages (id INTEGER PRIMARY KEY AUTOINCREMENT, sender TEXT NOT NULL, data TEXT NOT NULL, posted TEXT NOT NULL);
                    """);
            }
            if (found < 2)
            {
                CreateBoards(connection);
            }
            if (found < 3)
            {
                CreateSubmissions(connection);
            }
            if (found < SchemaVersion)
            {
                Execute(connection, $"DELETE FROM cloud_schema; INSERT INTO cloud_schema (version) VALUES ({SchemaVersion})");
            }
            Execute(connection, "COMMIT");
        }
        catch
        {
            TryRollback(connection);
            throw;
        }
        ProveWritable(connection);
    }

    /// <summary>
    /// A commit that must reach the disk: a file that opens but has no room for a page is not
    /// usable yet, and saying so here keeps a full disk from looking like a server that comes and goes.
    /// </summary>
    private static void ProveWritable(SqliteConnection connection) =>
        Execute(connection, "BEGIN IMMEDIATE; UPDATE cloud_schema SET version = version; COMMIT");

    /// <summary>Ends a transaction that failed; when SQLite already ended it (a full disk does), there is nothing to end, and the first fault is the one to tell.</summary>
    private static void TryRollback(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
        }
    }

    private void SetAside(SqliteException problem)
    {
        // A pooled connection elsewhere in the process could still hold the file open and block
        // the move.
        SqliteConnection.ClearAllPools();
        var aside = PreferenceStores.SetAside(_path);
        _log?.Error($"Cloud database file {_path} is damaged ({problem.Message}); it was moved aside to {aside} untouched and a new one was started.");
    }

    private SqliteConnection Connection => _connection ?? throw new CloudException(CloudErrorCode.Disconnected, "the file is not open");

    public StoredRow Read(string key) => Guard(() => ReadRow(key));

    /// <summary>
    /// Has no Guard of its own: it runs inside the caller's, and in UpdateLocked inside the open
    /// transaction.
    /// </summary>
    private StoredRow ReadRow(string key)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "SELECT value, version FROM nodes WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        return StoredRowReader.One(reader, key);
    }

    public IReadOnlyList<StoredRow> ReadAll() => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "SELECT key, value, version FROM nodes";
        using var reader = command.ExecuteReader();
        return StoredRowReader.All(reader);
    });

    public StoredRow Write(string key, string json) => Guard(() => Upsert(key, json));

    /// <summary>
    /// Inserts at version 1 or raises the stored version by one, and moves the row to the top seq
    /// in the same statement. With rows at seq 4 and 7, writing the first gives it seq 8, so a poll
    /// whose mark is 7 finds that row alone. Writing "null" keeps the row, so its version goes on
    /// counting.
    /// </summary>
    private StoredRow Upsert(string key, string json)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = """
            INSERT INTO nodes (key, value, version, seq) VALUES ($key, $value, 1, (SELECT IFNULL(MAX(seq), 0) + 1 FROM nodes))
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, version = nodes.version + 1, seq = excluded.seq
            RETURNING version
            """;
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", json);
        var version = (long)command.ExecuteScalar()!;
        _hasOwnChanges = true;
        return new StoredRow(key, json, version);
    }

    public bool TryReplace(string key, long expectedVersion, string json, out StoredRow current)
    {
        // A lambda cannot assign an out parameter, so the result leaves as a tuple.
        var (isWritten, row) = Guard(() =>
        {
            using var command = Connection.CreateCommand();
            // Version 0 means the row must not exist yet, so an insert that yields to an existing
            // row is the test. Otherwise the version in the WHERE clause is: expecting 3 when 4 is
            // stored matches nothing, returns no version and leaves the row alone.
            command.CommandText = expectedVersion == 0
                ? "INSERT INTO nodes (key, value, version, seq) VALUES ($key, $value, 1, (SELECT IFNULL(MAX(seq), 0) + 1 FROM nodes)) ON CONFLICT (key) DO NOTHING RETURNING version"
                : "UPDATE nodes SET value = $value, version = version + 1, seq = (SELECT IFNULL(MAX(seq), 0) + 1 FROM nodes) WHERE key = $key AND version = $expected RETURNING version";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$value", json);
            command.Parameters.AddWithValue("$expected", expectedVersion);
            if (command.ExecuteScalar() is long version)
            {
                _hasOwnChanges = true;
                return (true, new StoredRow(key, json, version));
            }
            // A separate read after the failed write, so it may show a version even newer than the
            // one that caused the refusal.
            return (false, ReadRow(key));
        });
        current = row;
        return isWritten;
    }

    public StoredRow UpdateLocked(string key, Func<StoredRow, string?> update) => Guard(() =>
    {
        // IMMEDIATE takes the write lock before the read, so no other writer can slip in between.
        Execute(Connection, "BEGIN IMMEDIATE");
        try
        {
            var row = ReadRow(key);
            var json = update(row);
            if (json is not null)
            {
                row = Upsert(key, json);
            }
            Execute(Connection, "COMMIT");
            return row;
        }
        catch
        {
            TryRollback(Connection);
            throw;
        }
    });

    public BackendChanges TakeChanges()
    {
        // Asked every few milliseconds, and nearly always answered "nothing new": that answer makes nothing.
        long dataVersion;
        try
        {
            dataVersion = DataVersion();
        }
        catch (SqliteException e)
        {
            throw Translated(e);
        }
        return dataVersion == _dataVersion && !_hasOwnChanges ? BackendChanges.None : Changed(dataVersion);
    }

    // Apart, so that the closure it makes is made only when something changed.
    private BackendChanges Changed(long dataVersion) => Guard(() => ChangesSince(dataVersion));

    private BackendChanges ChangesSince(long dataVersion)
    {
        _dataVersion = dataVersion;
        _hasOwnChanges = false;
        var keys = NamesSince("SELECT key, seq FROM nodes WHERE seq > $last", ref _lastSeq);
        var lastMessage = MaxMessageId();
        var hasMessages = lastMessage > _lastMessageId;
        _lastMessageId = Math.Max(_lastMessageId, lastMessage);
        return new BackendChanges(keys, hasMessages, NamesSince("SELECT board, seq FROM board_changes WHERE seq > $last", ref _lastBoardSeq));
    }

    /// <summary>The file's data version, through a statement kept prepared on the connection: no command, reader or boxed value each time.</summary>
    private long DataVersion()
    {
        var db = Connection.Handle!;
        if (_versionStatement is null)
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, "PRAGMA data_version", out var statement), db);
            _versionStatement = statement;
        }
        var step = raw.sqlite3_step(_versionStatement);
        var version = step == raw.SQLITE_ROW ? raw.sqlite3_column_int64(_versionStatement, 0) : _dataVersion;
        // Reset at once: a statement left stepped holds its read transaction open, and the
        // connection would go on seeing the file as it was.
        raw.sqlite3_reset(_versionStatement);
        if (step != raw.SQLITE_ROW)
        {
            SqliteException.ThrowExceptionForRC(step, db);
        }
        return version;
    }

    private void ReleaseVersionStatement()
    {
        _versionStatement?.Dispose();
        _versionStatement = null;
    }

    public long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "INSERT INTO messages (sender, data, posted) VALUES ($sender, $data, $posted) RETURNING id";
        command.Parameters.AddWithValue("$sender", sender);
        command.Parameters.AddWithValue("$data", StoredMessageData.ToJson(data));
        command.Parameters.AddWithValue("$posted", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        // Set before the insert runs; if that fails, the only cost is one needless query in
        // TakeChanges.
        _hasOwnChanges = true;
        return (long)command.ExecuteScalar()!;
    });

    public IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit) => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        // Callers page by passing the last id they got: with ids 5, 6 and 9 and a limit of 2,
        // asking after 4 gives 5 and 6, and asking after 6 gives 9.
        command.CommandText = "SELECT id, sender, data FROM messages WHERE id > $id ORDER BY id LIMIT $limit";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        return StoredRowReader.Messages(reader);
    });

    /// <summary>
    /// Leaves the mark used by TakeChanges alone, so a message seen here is still announced there.
    /// </summary>
    public long LastMessageId() => Guard(() => MaxMessageId());

    /// <summary>SQLite faults as the client understands them: a file gone bad is reopened (and set aside), a busy one fails the operation.</summary>
    private T Guard<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw Translated(e);
        }
    }

    private CloudException Translated(SqliteException e) => e.SqliteErrorCode switch
    {
        Full or IoError => Unwritable(e),
        Corrupt or NotADatabase or CantOpen => new CloudException(CloudErrorCode.Disconnected, $"the file cannot be read ({e.Message})", e),
        ReadOnly => new CloudException(CloudErrorCode.AccessRefused, $"the file cannot be written: {e.Message}", e),
        _ => new CloudException(CloudErrorCode.Other, e.Message, e),
    };

    /// <summary>
    /// SQLite names a failed write to the shared-memory or journal file only "disk I/O error";
    /// a disk with no room left is then the likely cause, and saying so tells a player what to mend.
    /// </summary>
    private CloudException Unwritable(SqliteException e)
    {
        var cause = e.Message;
        if (e.SqliteErrorCode == IoError && FreeBytes() is < 65536)
        {
            cause += " (the disk has no space left)";
        }
        return new(CloudErrorCode.Disconnected, $"the file cannot be written: {cause}", e);
    }

    private long? FreeBytes()
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(_path)!).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The names <paramref name="query"/> gives with a sequence number above <paramref name="last"/>,
    /// which is moved on to the highest seen; the query selects the name, then its sequence number.
    /// </summary>
    private List<string> NamesSince(string query, ref long last)
    {
        var names = new List<string>();
        using var command = Connection.CreateCommand();
        command.CommandText = query;
        command.Parameters.AddWithValue("$last", last);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
            last = Math.Max(last, reader.GetInt64(1));
        }
        return names;
    }

    private long MaxMessageId() => Scalar("SELECT IFNULL(MAX(id), 0) FROM messages");

    private long Scalar(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    private static string? ScalarText(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Takes the connection as an argument because Connect and Migrate run before the field is set.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        ReleaseVersionStatement();
        _connection?.Dispose();
        _connection = null;
    }
}
