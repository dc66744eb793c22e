using System.Diagnostics;
using Npgsql;
using NpgsqlTypes;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// Reads from a hot standby when the address names several hosts and one of them is a standby
/// that is up: the primary then only takes writes and announcements. A read on the standby is
/// never older than the moment it was asked for: it waits until the standby has replayed what the
/// primary had written by then, and goes to the primary when the standby lags or goes away.
/// </summary>
public sealed partial class PostgresCloudBackend
{
    // How long a read waits for the standby to replay what it must show before it asks the primary.
    private static readonly TimeSpan LongestReplayWait = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan StandbyLookInterval = TimeSpan.FromSeconds(10);

    private readonly string? _standbyConnectionString;
    private NpgsqlConnection? _standby;
    private long _nextStandbyLook;

    /// <summary>
    /// With several hosts: writes and listening go to the primary among them (unless the address
    /// chose otherwise), and this returns the settings of a read connection to a standby; null for one host.
    /// </summary>
    private static string? StandbySettings(NpgsqlConnectionStringBuilder settings)
    {
        if (settings.Host?.Contains(',') != true)
        {
            return null;
        }
        settings.TargetSessionAttributes ??= "primary";
        return new NpgsqlConnectionStringBuilder(settings.ConnectionString)
        {
            TargetSessionAttributes = "standby",
            // Looked for again while the game plays: a host that is away must not hold reads up for long.
            Timeout = Math.Min(settings.Timeout, 2),
        }.ConnectionString;
    }

    /// <summary>Runs <paramref name="read"/> on a standby that has caught up, else on the primary.</summary>
    private T ReadFresh<T>(Func<NpgsqlConnection, T> read)
    {
        if (Standby() is { } standby)
        {
            var position = PrimaryPosition();
            try
            {
                switch (HasReplayed(standby, position))
                {
                    case true:
                        return read(standby);
                    case null:
                        DropStandby(new InvalidOperationException("it is a primary now"));
                        break;
                }
            }
            catch (Exception e) when (IsConnectionFault(e) || e is PostgresException)
            {
                // The standby's trouble is no trouble of the game's: the primary answers instead.
                DropStandby(e);
            }
        }
        return read(Work);
    }

    private NpgsqlConnection? Standby()
    {
        if (_standby is not null || _standbyConnectionString is null || Stopwatch.GetTimestamp() < _nextStandbyLook)
        {
            return _standby;
        }
        _nextStandbyLook = Stopwatch.GetTimestamp() + (long)(StandbyLookInterval.TotalSeconds * Stopwatch.Frequency);
        var connection = new NpgsqlConnection(_standbyConnectionString);
        try
        {
            connection.Open();
        }
        catch (Exception e) when (IsConnectionFault(e) || e is PostgresException)
        {
            // None of the hosts is a standby that is up; the primary reads until the next look.
            connection.Dispose();
            return null;
        }
        _standby = connection;
        _log.Info($"Cloud database {DisplayAddress}: reads go to the standby at {connection.Host}:{connection.Port}.");
        return connection;
    }

    /// <summary>
    /// The primary's position in its log now: everything committed before this read asked is at or
    /// before it. That is where the log is filled up to, not where it has been written: a server that
    /// does not wait for its commits (synchronous_commit off) writes a commit's record out a little
    /// later, and a standby that has replayed all that was written can still lack the commit.
    /// </summary>
    private string PrimaryPosition()
    {
        using var command = new NpgsqlCommand("SELECT pg_current_wal_insert_lsn()::text", Work);
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>Waits a little for the standby to replay up to <paramref name="position"/>: false when it lags longer, null when it is no standby any more.</summary>
    private static bool? HasReplayed(NpgsqlConnection standby, string position)
    {
        using var command = new NpgsqlCommand("SELECT pg_is_in_recovery() AND pg_last_wal_replay_lsn() >= $1::pg_lsn, pg_is_in_recovery()", standby);
        command.Parameters.Add(new NpgsqlParameter { Value = position, NpgsqlDbType = NpgsqlDbType.Text });
        var deadline = Stopwatch.GetTimestamp() + (long)(LongestReplayWait.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            using (var reader = command.ExecuteReader())
            {
                reader.Read();
                if (reader.GetBoolean(0))
                {
                    return true;
                }
                if (!reader.GetBoolean(1))
                {
                    return null;
                }
                if (Stopwatch.GetTimestamp() >= deadline)
                {
                    return false;
                }
            }
            Thread.Sleep(1);
        }
    }

    private void DropStandby(Exception? why = null)
    {
        var standby = _standby;
        _standby = null;
        if (standby is null)
        {
            return;
        }
        if (why is not null)
        {
            _log.Info($"Cloud database {DisplayAddress}: the standby at {standby.Host}:{standby.Port} stopped answering ({Describe(why)}); reads go to the primary.");
        }
        try
        {
            standby.Dispose();
        }
        catch (Exception e) when (IsConnectionFault(e) || e is PostgresException)
        {
        }
    }
}
