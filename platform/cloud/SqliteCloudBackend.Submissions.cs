/*
 * Runs the queue between a posted best and its board. SubmitScore stores the best with its replay
 * as waiting; a worker takes it with Claim, may extend its lease with Renew, and ends it with
 * MarkVerified or MarkRejected. A decision changes a row only while it is waiting and claimed by
 * that worker, so a submission is decided once. Writes that change what a device sees use the
 * transaction, counter and announcements of the leaderboard code, and a verified best enters
 * board_entries by the same rule as a direct post.
 */
using Microsoft.Data.Sqlite;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// Posted bests with their replays, held until a verifier has played them again. Only a
/// verified one reaches its board; the device that posted it sees it meanwhile as checking.
/// </summary>
public sealed partial class SqliteCloudBackend : ISubmissionQueue
{
    /// <summary>
    /// These numbers are stored in the file. The value for waiting also stands as the default of
    /// the state column and as a literal in Rename, so the three must change together.
    /// </summary>
    private const int Waiting = 0;
    private const int Verified = 1;
    private const int Rejected = 2;

    /// <summary>
    /// AUTOINCREMENT never hands out an id twice, so a late decision cannot hit a newer submission.
    /// The first index serves Claim, which looks for the oldest waiting row; the second serves the
    /// lookups by board and device.
    /// </summary>
    private static void CreateSubmissions(SqliteConnection connection) => Execute(connection, """
        CREATE TABLE submissions (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL,
            name TEXT NOT NULL, date TEXT NOT NULL, replay BLOB NOT NULL, submitted REAL NOT NULL, state INTEGER NOT NULL DEFAULT 0,
            claimed_by TEXT, claimed_until REAL, reason TEXT, decided REAL);
        CREATE INDEX submissions_waiting ON submissions (state, id);
        CREATE INDEX submissions_of_device ON submissions (board, device, state);
        """);

    /// <summary>
    /// With 500 on the board and 700 waiting, a post of 600 gives NotHigher, while 800 retires the
    /// 700 and waits in its place. Either way the post costs one from the allowance, because the
    /// transaction commits.
    /// </summary>
    public PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay) => Guard(() =>
    {
        if ((BoardRules.PostProblem(post) ?? SubmissionRules.ReplayProblem(replay)) is { } problem)
        {
            throw Refused("post", problem);
        }
        return InTransaction(() =>
        {
            Admit(post.DeviceId, post.Secret, "post");
            using (var held = Connection.CreateCommand())
            {
                // Already on the board, or already waiting with as much: nothing new to check.
                held.CommandText = $"""
                    SELECT EXISTS (SELECT 1 FROM board_entries WHERE board = $board AND device = $device AND {GoodScore} AND score >= $score)
                        OR EXISTS (SELECT 1 FROM submissions WHERE board = $board AND device = $device AND state = {Waiting} AND score >= $score)
                    """;
                held.Parameters.AddWithValue("$board", post.Board);
                held.Parameters.AddWithValue("$device", post.DeviceId);
                held.Parameters.AddWithValue("$score", post.Score);
                if ((long)held.ExecuteScalar()! == 1)
                {
                    return PostOutcome.NotHigher;
                }
            }
            // Must come before the insert, since its WHERE would match the new row as well. A
            // worker still playing the replaced replay finds the row no longer waiting, and its
            // decision returns false.
            using (var replaced = Connection.CreateCommand())
            {
                // One best waits per device and board: the lower one before it is not checked, and its replay goes.
                replaced.CommandText = $"UPDATE submissions SET state = {Rejected}, reason = 'replaced by a higher best of its device', replay = x'', decided = $now, claimed_until = NULL WHERE board = $board AND device = $device AND state = {Waiting}";
                replaced.Parameters.AddWithValue("$board", post.Board);
                replaced.Parameters.AddWithValue("$device", post.DeviceId);
                replaced.Parameters.AddWithValue("$now", Now());
                replaced.ExecuteNonQuery();
            }
            using (var insert = Connection.CreateCommand())
            {
                insert.CommandText = """
                    INSERT INTO submissions (board, device, score, name, date, replay, submitted) VALUES ($board, $device, $score, $name, $date, $replay, $now)
                    """;
                insert.Parameters.AddWithValue("$board", post.Board);
                insert.Parameters.AddWithValue("$device", post.DeviceId);
                insert.Parameters.AddWithValue("$score", post.Score);
                insert.Parameters.AddWithValue("$name", post.Name);
                insert.Parameters.AddWithValue("$date", post.Date);
                insert.Parameters.Add("$replay", SqliteType.Blob).Value = replay.ToArray();
                insert.Parameters.AddWithValue("$now", Now());
                insert.ExecuteNonQuery();
            }
            // The device's own reads show it as checking from now on.
            Announce(post.Board, NextCount());
            return PostOutcome.Checking;
        });
    });

    /// <summary>
    /// Works out the place the waiting best would get if it entered the board now, with the same
    /// three-level sum as ReadOwn. It has not been reached yet, so it goes behind every equal score
    /// of another device: with one entry at 900 and two at 700, a waiting 700 gets place 4. Null
    /// means nothing readable is waiting.
    /// </summary>
    public BoardEntry? ReadChecking(string board, string deviceId) => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = $"""
            SELECT s.score, s.name, s.date,
                1 + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = s.board AND c.level = 2 AND c.bucket > s.score >> 22)
                  + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = s.board AND c.level = 1
                        AND c.bucket > s.score >> 11 AND c.bucket <= ((s.score >> 22) << 11) + 2047)
                  + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = s.board AND c.level = 0
                        AND c.bucket > s.score AND c.bucket <= ((s.score >> 11) << 11) + 2047)
                  + (SELECT count(*) FROM board_entries o WHERE o.board = s.board AND o.score = s.score AND typeof(o.score) = 'integer' AND o.device <> s.device)
            FROM submissions s WHERE s.board = $board AND s.device = $device AND s.state = {Waiting}
                AND typeof(s.score) = 'integer' AND typeof(s.name) = 'text' AND typeof(s.date) = 'text'
            ORDER BY s.score DESC LIMIT 1
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$device", deviceId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }
        var score = reader.GetInt64(0);
        // The score is checked before it is narrowed to int; one that fails the rule is shown as
        // nothing waiting.
        return BoardRules.IsScore(score) ? new BoardEntry(reader.GetInt64(3), reader.GetString(1), (int)score, reader.GetString(2), IsMine: true, IsChecking: true) : null;
    });

    /// <summary>
    /// Hands out the waiting submission with the lowest id that has no lease or whose lease has run
    /// out, or null when there is none. A lease of 60 seconds taken at 1000 holds through 1060;
    /// after that another worker can claim the row, so a worker that dies does not block it.
    /// </summary>
    public Submission? Claim(string worker, TimeSpan lease) => Guard(() => InTransaction(() =>
    {
        var now = Now();
        using var command = Connection.CreateCommand();
        command.CommandText = $"""
            UPDATE submissions SET claimed_by = $worker, claimed_until = $until
            WHERE id = (SELECT id FROM submissions WHERE state = {Waiting} AND (claimed_until IS NULL OR claimed_until < $now) ORDER BY id LIMIT 1)
            RETURNING id, CAST(board AS TEXT), CAST(device AS TEXT), score, CAST(replay AS BLOB)
            """;
        command.Parameters.AddWithValue("$worker", worker);
        command.Parameters.AddWithValue("$now", now);
        command.Parameters.AddWithValue("$until", now + lease.TotalSeconds);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }
        // Another program may have written anything into the file: what cannot be read is an empty
        // replay, which the verifier rejects, rather than a verifier that stops on it again and again.
        var score = !reader.IsDBNull(3) && reader.GetFieldType(3) == typeof(long) ? reader.GetInt64(3) : 0;
        var replay = reader.IsDBNull(4) ? [] : reader.GetFieldValue<byte[]>(4);
        var board = reader.IsDBNull(1) ? "" : reader.GetString(1);
        var device = reader.IsDBNull(2) ? "" : reader.GetString(2);
        return new Submission(reader.GetInt64(0), board, device, (int)Math.Clamp(score, 0, int.MaxValue), replay);
    }));

    /// <summary>
    /// Counts the new lease from now, not from the end of the old one. It still succeeds after the
    /// lease has run out, as long as no other worker has claimed the row. False tells the worker
    /// that the submission is decided or no longer its own. A single statement needs no
    /// transaction.
    /// </summary>
    public bool Renew(long id, string worker, TimeSpan lease) => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = $"UPDATE submissions SET claimed_until = $until WHERE id = $id AND state = {Waiting} AND claimed_by = $worker";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$worker", worker);
        command.Parameters.AddWithValue("$until", Now() + lease.TotalSeconds);
        return command.ExecuteNonQuery() == 1;
    });

    /// <summary>
    /// Marks the submission and posts its score in one transaction, so a failure between the two
    /// leaves it waiting. The worker's name is checked but not the lease time: a late decision
    /// counts until another worker claims the row.
    /// </summary>
    public bool MarkVerified(long id, string worker) => Guard(() => InTransaction(() =>
    {
        string board, device, name, date;
        long score;
        using (var mark = Connection.CreateCommand())
        {
            mark.CommandText = $"""
                UPDATE submissions SET state = {Verified}, decided = $now, claimed_until = NULL WHERE id = $id AND state = {Waiting} AND claimed_by = $worker
                RETURNING board, device, score, name, date
                """;
            mark.Parameters.AddWithValue("$id", id);
            mark.Parameters.AddWithValue("$worker", worker);
            mark.Parameters.AddWithValue("$now", Now());
            using var reader = mark.ExecuteReader();
            // No row means the id is unknown, already decided, replaced by a higher best or
            // claimed by another worker. The board is left alone.
            if (!reader.Read())
            {
                return false;
            }
            (board, device, score, name, date) = (reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4));
        }
        // The reached order is set when a best is verified, not when it was submitted. Of two
        // equal scores, the one verified first stands higher.
        var reached = NextCount();
        using (var post = Connection.CreateCommand())
        {
            // The post rule, as a post without a replay had it: higher replaces, equal or lower changes nothing.
            post.CommandText = """
                INSERT INTO board_entries (board, device, score, name, date, reached) VALUES ($board, $device, $score, $name, $date, $reached)
                ON CONFLICT (board, device) DO UPDATE SET score = excluded.score, name = excluded.name, date = excluded.date, reached = excluded.reached
                WHERE NOT (typeof(board_entries.score) = 'integer' AND board_entries.score >= excluded.score AND board_entries.score <= 2147483647)
                """;
            post.Parameters.AddWithValue("$board", board);
            post.Parameters.AddWithValue("$device", device);
            post.Parameters.AddWithValue("$score", score);
            post.Parameters.AddWithValue("$name", name);
            post.Parameters.AddWithValue("$date", date);
            post.Parameters.AddWithValue("$reached", reached);
            post.ExecuteNonQuery();
        }
        // Announced even when the board kept an equal or higher score, because the best no longer
        // shows as checking. For the same reason the result is true: it says that the decision was
        // taken, not that the board changed.
        Announce(board, reached);
        return true;
    }));

    /// <remarks>A rejected replay is not kept: its reason says what was wrong with it.</remarks>
    public bool MarkRejected(long id, string worker, string reason) => Guard(() => InTransaction(() =>
    {
        using var mark = Connection.CreateCommand();
        mark.CommandText = $"""
            UPDATE submissions SET state = {Rejected}, reason = $reason, replay = x'', decided = $now, claimed_until = NULL WHERE id = $id AND state = {Waiting} AND claimed_by = $worker
            RETURNING CAST(board AS TEXT)
            """;
        mark.Parameters.AddWithValue("$id", id);
        mark.Parameters.AddWithValue("$worker", worker);
        mark.Parameters.AddWithValue("$reason", SubmissionRules.Reason(reason));
        mark.Parameters.AddWithValue("$now", Now());
        // RETURNING gives the board of the row that was changed; null means no row met the
        // conditions, and nothing is announced.
        switch (mark.ExecuteScalar())
        {
            case null:
                return false;
            case string board:
                // The device's own reads stop showing it as checking.
                Announce(board, NextCount());
                break;
        }
        return true;
    }));

    /// <summary>
    /// Each comparison is 1 or 0, so its sum is a count. On an empty table SUM gives NULL, which
    /// IFNULL turns into 0. Bests replaced by a higher one count as rejected.
    /// </summary>
    public SubmissionCounts Counts() => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = $"SELECT IFNULL(SUM(state = {Waiting}), 0), IFNULL(SUM(state = {Verified}), 0), IFNULL(SUM(state = {Rejected}), 0) FROM submissions";
        using var reader = command.ExecuteReader();
        reader.Read();
        return new SubmissionCounts(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    });

    /// <summary>
    /// Null for an id that is unknown, waiting or verified. For a best that was replaced it gives
    /// the reason written by SubmitScore.
    /// </summary>
    public string? RejectionOf(long id) => Guard(() =>
    {
        using var command = Connection.CreateCommand();
        command.CommandText = $"SELECT reason FROM submissions WHERE id = $id AND state = {Rejected}";
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() as string;
    });

    /// <summary>
    /// Seconds since the Unix epoch, with fractions. Lease ends are stored on this scale, so a
    /// lease's TotalSeconds can be added directly and Claim can compare the numbers in SQL.
    /// </summary>
    private static double Now() => DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds;
}
