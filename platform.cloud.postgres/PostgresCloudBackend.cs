using System.Collections.Concurrent;
using System.Net.Sockets;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;
using Npgsql;
using NpgsqlTypes;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The tree on a PostgreSQL server shared by many games. Two connections per client: one for
/// the client's work, and one that only listens, on its own thread, for the announcements the
/// tables' triggers make, so every game hears every change whoever wrote it. All SQL is fixed
/// text with parameters; no value from a player or an address ever becomes part of a statement.
/// </summary>
public sealed partial class PostgresCloudBackend : ICloudBackend
{
    private readonly string _connectionString;
    private readonly int _commandTimeout;
    private readonly int _connectTimeout;
    private readonly string _hosts;
    private readonly GameLog _log;
    private readonly ConcurrentDictionary<string, byte> _changedKeys = new(StringComparer.Ordinal);
    private NpgsqlConnection? _work;
    private Listening? _listening;
    private volatile bool _hasMessages;

    public PostgresCloudBackend(CloudAddress address, GameLog log)
    {
        var settings = PostgresAddress.Parse(address);
        _standbyConnectionString = StandbySettings(settings);
        _connectionString = settings.ConnectionString;
        _commandTimeout = settings.CommandTimeout;
        _connectTimeout = settings.Timeout;
        _hosts = settings.Host ?? "";
        DisplayAddress = address.Display;
        Strategy = address.Strategy ?? TransactionStrategy.Locked;
        _log = log;
    }

    public string DisplayAddress { get; }

    public TransactionStrategy Strategy { get; }

    public Action? Wake { get; set; }

    public void Open()
    {
        Close();
        try
        {
            _work = new NpgsqlConnection(_connectionString);
            _work.Open();
            PostgresSchema.Ensure(_work, DisplayAddress, _log);
            _listening = new Listening(this, new NpgsqlConnection(_connectionString));
        }
        catch (PostgresException e) when (e.SqlState.StartsWith("28", StringComparison.Ordinal))
        {
            Close();
            throw new CloudStartupException(CloudStatus.UnavailableAccess, $"The server refused the user or the password ({e.MessageText}).", e);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.InsufficientPrivilege or PostgresErrorCodes.InvalidSchemaName)
        {
            Close();
            throw new CloudStartupException(CloudStatus.UnavailableSchema,
                $"The database refused the game's tables ({e.MessageText}); the README says which rights the game's role needs.", e);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.InvalidCatalogName)
        {
            Close();
            throw new CloudStartupException(CloudStatus.UnavailableOther, $"The server has no such database: {e.MessageText}.", e);
        }
        catch (Exception e) when (TlsFault(e) is { } fault)
        {
            // The settings or the certificates must change before a connection can succeed; retrying would only hide that.
            Close();
            throw new CloudStartupException(CloudStatus.UnavailableOther, fault, e);
        }
        catch (Exception e) when (IsConnectionFault(e))
        {
            Close();
            throw new CloudException(CloudErrorCode.Disconnected, Describe(e, isConnecting: true), e);
        }
        catch (CloudStartupException)
        {
            Close();
            throw;
        }
        catch (PostgresException e)
        {
            Close();
            throw new CloudStartupException(CloudStatus.UnavailableOther, $"The server refused the connection: {e.MessageText}.", e);
        }
    }

    /// <summary>Why a connection's TLS cannot work as the address sets it up; null for any other fault.</summary>
    private string? TlsFault(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            switch (inner)
            {
                case System.Security.Authentication.AuthenticationException refused:
                    return $"The server's certificate was refused ({refused.Message}): it must be signed by the authority that sslrootcert names (or one this system trusts) and name the host {_hosts}. README says how to loosen the check.";
                case FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException:
                    return $"A certificate file the address names cannot be used: {inner.Message}";
                case SocketException or TimeoutException:
                    return null;
                case NpgsqlException when inner is not PostgresException && inner.Message.Contains("SSL", StringComparison.Ordinal) && inner.InnerException is null:
                    return $"The server does not take TLS connections, which the address's sslmode asks for ({inner.Message}).";
            }
        }
        return null;
    }

    private NpgsqlConnection Work => _work ?? throw new CloudException(CloudErrorCode.Disconnected, "not connected");

    public StoredRow Read(string key) => Guard(() => ReadFresh(connection => ReadRow(key, forUpdate: false, connection)));

    private StoredRow ReadRow(string key, bool forUpdate, NpgsqlConnection? connection = null)
    {
        // Plain reads go through the function the players' role may execute; a locking read is the owner's.
        using var command = new NpgsqlCommand(forUpdate
            ? "SELECT value::text, version FROM gyrex_nodes WHERE key = $1 FOR UPDATE"
            : "SELECT value, version FROM gyrex_read_node($1)", connection ?? Work);
        command.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
        using var reader = command.ExecuteReader();
        return StoredRowReader.One(reader, key);
    }

    public IReadOnlyList<StoredRow> ReadAll() => Guard(() => ReadFresh(connection =>
    {
        using var command = new NpgsqlCommand("SELECT key, value, version FROM gyrex_read_nodes()", connection);
        using var reader = command.ExecuteReader();
        return StoredRowReader.All(reader);
    }));

    public StoredRow Write(string key, string json) => Guard(() =>
    {
        using var command = new NpgsqlCommand("""
            INSERT INTO gyrex_nodes (key, value, version) VALUES ($1, $2::json, 1)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, version = gyrex_nodes.version + 1
            RETURNING version
            """, Work);
        AddKeyAndValue(command, key, json);
        return new StoredRow(key, json, (long)command.ExecuteScalar()!);
    });

    public bool TryReplace(string key, long expectedVersion, string json, out StoredRow current)
    {
        var (isWritten, row) = Guard(() =>
        {
            // Version 0 is a key never written, whether or not a locked writer has made its row yet.
            using var command = new NpgsqlCommand(expectedVersion == 0
                ? """
                  INSERT INTO gyrex_nodes (key, value, version) VALUES ($1, $2::json, 1)
                  ON CONFLICT (key) DO UPDATE SET value = excluded.value, version = 1 WHERE gyrex_nodes.version = 0
                  RETURNING version
                  """
                : "UPDATE gyrex_nodes SET value = $2::json, version = version + 1 WHERE key = $1 AND version = $3 RETURNING version", Work);
            AddKeyAndValue(command, key, json);
            if (expectedVersion != 0)
            {
                command.Parameters.Add(new NpgsqlParameter { Value = expectedVersion, NpgsqlDbType = NpgsqlDbType.Bigint });
            }
            if (command.ExecuteScalar() is long version)
            {
                return (true, new StoredRow(key, json, version));
            }
            // A statement of its own, so it sees the write that beat this one.
            return (false, ReadRow(key, forUpdate: false));
        });
        current = row;
        return isWritten;
    }

    /// <remarks>
    /// Two round trips, the row locked for one of them plus the function: the lock, the read and
    /// the begin travel together, and so do the write and the commit. Under contention the time
    /// the lock is held is what every other writer of the row waits for.
    /// </remarks>
    public StoredRow UpdateLocked(string key, Func<StoredRow, string?> update) => Guard(() =>
    {
        try
        {
            return UpdateLockedOnce(key, update);
        }
        catch (Exception e) when (!IsConnectionFault(e) || e is PostgresException)
        {
            // Whatever failed, the connection must not stay inside a half-done transaction.
            TryRollback();
            throw;
        }
    });

    private void TryRollback()
    {
        try
        {
            if (_work is { State: System.Data.ConnectionState.Open })
            {
                Execute("ROLLBACK");
            }
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // A broken connection is reopened by the client; there is nothing to roll back then.
        }
    }

    private StoredRow UpdateLockedOnce(string key, Func<StoredRow, string?> update)
    {
        StoredRow row;
        using (var begin = new NpgsqlBatch(Work))
        {
            begin.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            // A key never written gets an empty row first, so that there is a row to lock.
            var ensure = new NpgsqlBatchCommand("INSERT INTO gyrex_nodes (key, value, version) VALUES ($1, 'null'::json, 0) ON CONFLICT (key) DO NOTHING");
            ensure.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
            begin.BatchCommands.Add(ensure);
            var select = new NpgsqlBatchCommand("SELECT value::text, version FROM gyrex_nodes WHERE key = $1 FOR UPDATE");
            select.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
            begin.BatchCommands.Add(select);
            using var reader = begin.ExecuteReader();
            row = StoredRowReader.One(reader, key);
        }
        var json = update(row);
        if (json is null)
        {
            Execute("ROLLBACK");
            return row;
        }
        using var write = new NpgsqlBatch(Work);
        var change = new NpgsqlBatchCommand("UPDATE gyrex_nodes SET value = $2::json, version = version + 1 WHERE key = $1 RETURNING version");
        change.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
        change.Parameters.Add(new NpgsqlParameter { Value = json, NpgsqlDbType = NpgsqlDbType.Text });
        write.BatchCommands.Add(change);
        write.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        long version;
        using (var reader = write.ExecuteReader())
        {
            reader.Read();
            version = reader.GetInt64(0);
        }
        return new StoredRow(key, json, version);
    }

    private void Execute(string sql)
    {
        using var command = new NpgsqlCommand(sql, Work);
        command.ExecuteNonQuery();
    }

    public BackendChanges TakeChanges()
    {
        if (_listening is { IsLost: true } listening)
        {
            throw new CloudException(CloudErrorCode.Disconnected, listening.Fault ?? "the listening connection was lost");
        }
        var hasMessages = _hasMessages;
        if (_changedKeys.IsEmpty && !hasMessages && _changedBoards.IsEmpty)
        {
            return BackendChanges.None;
        }
        _hasMessages = false;
        var keys = new List<string>();
        foreach (var key in _changedKeys.Keys)
        {
            if (_changedKeys.TryRemove(key, out _))
            {
                keys.Add(key);
            }
        }
        return new BackendChanges(keys, hasMessages, TakeChangedBoards());
    }

    public long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_post_message($1, $2)", Work);
        command.Parameters.Add(new NpgsqlParameter { Value = sender, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = StoredMessageData.ToJson(data), NpgsqlDbType = NpgsqlDbType.Text });
        return (long)command.ExecuteScalar()!;
    });

    public IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT id, sender, data FROM gyrex_read_messages($1, $2)", Work);
        command.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        using var reader = command.ExecuteReader();
        return StoredRowReader.Messages(reader);
    });

    public long LastMessageId() => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_last_message_id()", Work);
        return (long)command.ExecuteScalar()!;
    });

    private static void AddKeyAndValue(NpgsqlCommand command, string key, string json)
    {
        command.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
        // Sent as text and cast by the statement, so the server checks it is JSON before storing it.
        command.Parameters.Add(new NpgsqlParameter { Value = json, NpgsqlDbType = NpgsqlDbType.Text });
    }

    /// <summary>Server faults as the client understands them: a lost connection is retried by the client, anything else fails the one operation.</summary>
    private T Guard<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (CloudException)
        {
            throw;
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.InsufficientPrivilege)
        {
            throw new CloudException(CloudErrorCode.AccessRefused, $"The server refused the operation: {e.MessageText}", e);
        }
        catch (PostgresException e) when (IsRefusal(e))
        {
            throw Refusal(e);
        }
        catch (Exception e) when (IsConnectionFault(e))
        {
            Close();
            throw new CloudException(CloudErrorCode.Disconnected, Describe(e), e);
        }
        catch (PostgresException e)
        {
            throw new CloudException(CloudErrorCode.Other, $"The server refused the operation: {e.MessageText}", e);
        }
    }

    private static bool IsConnectionFault(Exception e) => e switch
    {
        PostgresException p => IsPassing(p.SqlState),
        NpgsqlException => true,
        SocketException or IOException or TimeoutException => true,
        InvalidOperationException when e.Message.Contains("connection", StringComparison.OrdinalIgnoreCase) => true,
        ObjectDisposedException => true,
        _ => false,
    };

    /// <summary>
    /// Server faults that waiting mends: class 08 is the connection's own trouble, 57P0x the server
    /// shutting down or starting up, class 53 a server out of room (connections, memory, disk),
    /// 57014 a statement cancelled (its time-out, or an administrator), 55P03 a lock that another
    /// session held past the lock time-out.
    /// </summary>
    private static bool IsPassing(string sqlState) =>
        sqlState.StartsWith("08", StringComparison.Ordinal)
        || sqlState.StartsWith("57P0", StringComparison.Ordinal)
        || sqlState.StartsWith("53", StringComparison.Ordinal)
        || sqlState is PostgresErrorCodes.QueryCanceled or PostgresErrorCodes.LockNotAvailable;

    private string Describe(Exception e, bool isConnecting = false)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            switch (inner)
            {
                case TimeoutException when isConnecting:
                    return $"no answer within the {_connectTimeout} s connection time-out";
                case TimeoutException:
                    return $"a statement passed the {_commandTimeout} s statement time-out; another session may be holding the row";
                case SocketException socket:
                    return socket.Message;
                case PostgresException { SqlState: PostgresErrorCodes.TooManyConnections } busy:
                    return $"the server takes no more connections: {busy.MessageText}";
                case PostgresException { SqlState: PostgresErrorCodes.LockNotAvailable } held:
                    return $"another session held the row past the lock time-out ({held.MessageText})";
                case PostgresException p:
                    return p.MessageText;
            }
        }
        return e.Message;
    }

    private void Close()
    {
        DropStandby();
        _listening?.Stop();
        _listening = null;
        var work = _work;
        _work = null;
        try
        {
            work?.Dispose();
        }
        catch (Exception e) when (IsConnectionFault(e) || e is PostgresException)
        {
            // A connection that is broken, or stuck in a failed transaction, has nothing left to keep.
        }
    }

    public void Dispose() => Close();

    /// <summary>
    /// The connection that only listens. Once its thread has started, that thread alone touches
    /// the connection, closing it too, so stopping never races a read in progress.
    /// </summary>
    private sealed class Listening
    {
        private readonly PostgresCloudBackend _owner;
        private readonly NpgsqlConnection _connection;
        private readonly Thread _thread;
        private readonly CancellationTokenSource _stop = new();
        private volatile bool _isLost;

        public Listening(PostgresCloudBackend owner, NpgsqlConnection connection)
        {
            _owner = owner;
            _connection = connection;
            try
            {
                _connection.Open();
                _connection.Notification += OnNotification;
                using var listen = new NpgsqlCommand($"LISTEN {PostgresSchema.NodesChannel}; LISTEN {PostgresSchema.MessagesChannel}; LISTEN {BoardFunctions.BoardsChannel}", _connection);
                listen.ExecuteNonQuery();
            }
            catch
            {
                CloseQuietly(_connection);
                throw;
            }
            _thread = new Thread(Run) { IsBackground = true, Name = "cloud database listener" };
            _thread.Start();
        }

        public bool IsLost => _isLost;

        public string? Fault { get; private set; }

        private void OnNotification(object sender, NpgsqlNotificationEventArgs e)
        {
            if (e.Channel == PostgresSchema.NodesChannel)
            {
                _owner._changedKeys.TryAdd(e.Payload, 0);
            }
            else if (e.Channel == PostgresSchema.MessagesChannel)
            {
                _owner._hasMessages = true;
            }
            else if (e.Channel == BoardFunctions.BoardsChannel)
            {
                _owner._changedBoards.TryAdd(e.Payload, 0);
            }
            else
            {
                return;
            }
            _owner.Wake?.Invoke();
        }

        private void Run()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    // Returns at each announcement; the stop token ends the wait at once.
                    _connection.WaitAsync(_stop.Token).GetAwaiter().GetResult();
                }
            }
            catch (Exception e) when (!_stop.IsCancellationRequested)
            {
                Fault = _owner.Describe(e);
                _isLost = true;
                _owner.Wake?.Invoke();
            }
            catch (Exception)
            {
                // Stopped: the wait was cancelled on purpose.
            }
            finally
            {
                CloseQuietly(_connection);
            }
        }

        /// <summary>Ends the wait and lets the thread close the connection; waits briefly for that.</summary>
        public void Stop()
        {
            _stop.Cancel();
            if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
            {
                _thread.Join(TimeSpan.FromSeconds(2));
            }
        }

        private static void CloseQuietly(NpgsqlConnection connection)
        {
            try
            {
                connection.Dispose();
            }
            catch (Exception e) when (IsConnectionFault(e) || e is PostgresException)
            {
            }
        }
    }
}
