/*
 * Passes each queue operation to one server function, so the rules for queueing, leasing and
 * judging a submission run in the database and this code only binds parameters and maps results.
 * All calls use the primary's connection through Work, not the standby, and run inside Guard,
 * which turns server faults into CloudException and closes the connections when the fault is a
 * lost one. A verifier takes work with Claim, can extend it with Renew, and ends it with
 * MarkVerified or MarkRejected, passing the claimed id and its own worker name each time.
 */
using Npgsql;
using NpgsqlTypes;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>Posted bests with their replays, held on the server until a verifier has played them again.</summary>
public sealed partial class PostgresCloudBackend : ISubmissionQueue
{
    public PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_submit_score($1, $2, $3, $4, $5, $6, $7)", Work);
        AddPost(command, post);
        // Parameters are positional: AddPost must already have filled $1 to $6, so that the replay
        // lands in $7.
        command.Parameters.Add(new NpgsqlParameter { Value = replay.ToArray(), NpgsqlDbType = NpgsqlDbType.Bytea });
        // Any answer but "checking", SQL NULL included, counts as not higher.
        return command.ExecuteScalar() as string == "checking" ? PostOutcome.Checking : PostOutcome.NotHigher;
    });

    public BoardEntry? ReadChecking(string board, string deviceId) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT place, name, score, date FROM gyrex_read_checking($1, $2)", Work);
        command.Parameters.Add(Text(board));
        command.Parameters.Add(Text(deviceId));
        using var reader = command.ExecuteReader();
        // Both flags are set here rather than read from the row; no row gives null.
        return reader.Read() ? new BoardEntry(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), IsMine: true, IsChecking: true) : null;
    });

    public Submission? Claim(string worker, TimeSpan lease) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT id, board, device, score, replay FROM gyrex_claim_submission($1, $2)", Work);
        command.Parameters.Add(Text(worker));
        // The lease travels as fractional seconds: a TimeSpan of 1.5 minutes is sent as 90.0.
        command.Parameters.Add(new NpgsqlParameter { Value = lease.TotalSeconds, NpgsqlDbType = NpgsqlDbType.Double });
        using var reader = command.ExecuteReader();
        // Columns are read by position, so their order must match the SELECT; no row means nothing
        // was claimed.
        return reader.Read() ? new Submission(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetFieldValue<byte[]>(4)) : null;
    });

    public bool Renew(long id, string worker, TimeSpan lease) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_renew_claim($1, $2, $3)", Work);
        command.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Bigint });
        command.Parameters.Add(Text(worker));
        command.Parameters.Add(new NpgsqlParameter { Value = lease.TotalSeconds, NpgsqlDbType = NpgsqlDbType.Double });
        // Only a boolean true counts as renewed; a NULL answer becomes false.
        return command.ExecuteScalar() is true;
    });

    public bool MarkVerified(long id, string worker) => Mark(id, worker, verified: true, reason: null);

    /// <summary>
    /// The reason passes through SubmissionRules before Mark is entered, so an exception there is
    /// not translated by Guard.
    /// </summary>
    public bool MarkRejected(long id, string worker, string reason) => Mark(id, worker, verified: false, SubmissionRules.Reason(reason));

    public SubmissionCounts Counts() => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT waiting, verified, rejected FROM gyrex_submission_counts()", Work);
        using var reader = command.ExecuteReader();
        reader.Read();
        return new SubmissionCounts(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    });

    public string? RejectionOf(long id) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_submission_reason($1)", Work);
        command.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Bigint });
        return command.ExecuteScalar() as string;
    });

    public int EndOverdueSessions() => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_end_overdue_sessions()", Work);
        // Unboxing to int needs the function to return a 4-byte integer; a bigint would fail the
        // cast.
        return (int)command.ExecuteScalar()!;
    });

    private bool Mark(long id, string worker, bool verified, string? reason) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_mark_submission($1, $2, $3, $4)", Work);
        command.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Bigint });
        command.Parameters.Add(Text(worker));
        command.Parameters.Add(new NpgsqlParameter { Value = verified, NpgsqlDbType = NpgsqlDbType.Boolean });
        // A verified submission has no reason, and ADO.NET expresses SQL NULL as DBNull, not as a
        // null reference.
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)reason ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        return command.ExecuteScalar() is true;
    });
}
