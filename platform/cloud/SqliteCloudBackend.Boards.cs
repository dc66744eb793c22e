/*
 * Keeps the leaderboards in SQLite tables: it creates them, moves older lists into them, reads a
 * board's top with the device's own place, and takes in scores and new names. A write checks its
 * input first, then opens an immediate transaction in which Admit checks the device's secret and
 * takes one post from its allowance. A number from the shared counter then orders the change, and
 * Announce records it for the board. Triggers on board_entries keep the counts in board_counts
 * from which ReadOwn adds up a place, so no method updates them by hand. An exception inside the
 * transaction undoes all of it, the allowance and the counter included.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The leaderboards in the file: one row per (board, device), indexed by score and by the order
/// in which each score was reached. Another program can write anything into a file on the same
/// machine, so every column is checked as it is read and a row that fails is left out alone.
/// </summary>
public sealed partial class SqliteCloudBackend
{
    /// <summary>
    /// Seeds the row of board_limits when the tables are created, and is the fallback in Limits.
    /// Changing it does not change a file that already holds its limits row.
    /// </summary>
    public const double DefaultPostsPerSecond = 4;

    /// <summary>
    /// The most posts a device can save up, and the amount it starts with. A device that has been
    /// idle for an hour still has 8, not 4 × 3600.
    /// </summary>
    public const double DefaultBurst = 8;

    // Valid stored scores only: the file keeps whatever type was written, and text sorts above numbers.
    private const string GoodScore = "typeof(score) = 'integer' AND score BETWEEN 1 AND 2147483647";

    // At most this many unreadable rows are passed over at the top of a board before a read stops looking.
    private const int MaxSkippedPerRead = 1000;

    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in their place, so
    /// TryEntry can tell a damaged name or date from a real one.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // How many entries of a board lie in each range of scores, at three widths (1, 2^11 and 2^22
    // scores), kept by triggers whoever writes: a place is a sum over a few thousand rows at most.
    private const string CountsTable = """
        CREATE TABLE board_counts (board TEXT NOT NULL, level INTEGER NOT NULL, bucket INTEGER NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (board, level, bucket));
        CREATE TRIGGER board_counted_insert AFTER INSERT ON board_entries
        WHEN typeof(NEW.score) = 'integer' AND NEW.score BETWEEN 1 AND 2147483647 BEGIN
            INSERT INTO board_counts VALUES (NEW.board, 0, NEW.score, 1), (NEW.board, 1, NEW.score >> 11, 1), (NEW.board, 2, NEW.score >> 22, 1)
                ON CONFLICT (board, level, bucket) DO UPDATE SET n = n + excluded.n;
        END;
        CREATE TRIGGER board_counted_delete AFTER DELETE ON board_entries
        WHEN typeof(OLD.score) = 'integer' AND OLD.score BETWEEN 1 AND 2147483647 BEGIN
            UPDATE board_counts SET n = n - 1 WHERE board = OLD.board
                AND ((level = 0 AND bucket = OLD.score) OR (level = 1 AND bucket = OLD.score >> 11) OR (level = 2 AND bucket = OLD.score >> 22));
        END;
        CREATE TRIGGER board_counted_update_old AFTER UPDATE OF board, score ON board_entries
        WHEN typeof(OLD.score) = 'integer' AND OLD.score BETWEEN 1 AND 2147483647 BEGIN
            UPDATE board_counts SET n = n - 1 WHERE board = OLD.board
                AND ((level = 0 AND bucket = OLD.score) OR (level = 1 AND bucket = OLD.score >> 11) OR (level = 2 AND bucket = OLD.score >> 22));
        END;
        CREATE TRIGGER board_counted_update_new AFTER UPDATE OF board, score ON board_entries
        WHEN typeof(NEW.score) = 'integer' AND NEW.score BETWEEN 1 AND 2147483647 BEGIN
            INSERT INTO board_counts VALUES (NEW.board, 0, NEW.score, 1), (NEW.board, 1, NEW.score >> 11, 1), (NEW.board, 2, NEW.score >> 22, 1)
                ON CONFLICT (board, level, bucket) DO UPDATE SET n = n + excluded.n;
        END;
        """;

    private long _lastBoardSeq;

    /// <summary>
    /// Uses plain CREATE TABLE, so it fails on a file that already has these tables, and it expects
    /// the nodes table to exist because the old lists are read from there.
    /// </summary>
    private void CreateBoards(SqliteConnection connection)
    {
        // The triggers must exist before any row is moved, or the moved rows would be missing from
        // board_counts. A score of 5000 counts in bucket 5000 at level 0, 2 at level 1 (5000 >>
        // 11) and 0 at level 2. Raising a row from 100 to 5000 takes one from buckets 100, 0 and 0
        // and adds one to 5000, 2 and 0. The limits are written with the invariant culture, since
        // a decimal comma would break the SQL.
        Execute(connection, $"""
            CREATE TABLE board_entries (board TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, name TEXT NOT NULL, date TEXT NOT NULL,
                reached INTEGER NOT NULL, PRIMARY KEY (board, device));
            CREATE INDEX board_top ON board_entries (board, score DESC, reached);
            CREATE TABLE board_devices (device TEXT PRIMARY KEY NOT NULL, secret_hash BLOB NOT NULL, tokens REAL NOT NULL, refilled REAL NOT NULL);
            CREATE TABLE board_changes (board TEXT PRIMARY KEY NOT NULL, seq INTEGER NOT NULL);
            CREATE TABLE board_counter (value INTEGER NOT NULL);
            INSERT INTO board_counter (value) VALUES (0);
            CREATE TABLE board_limits (posts_per_second REAL NOT NULL, burst REAL NOT NULL);
            INSERT INTO board_limits VALUES ({DefaultPostsPerSecond.ToString(CultureInfo.InvariantCulture)}, {DefaultBurst.ToString(CultureInfo.InvariantCulture)});
            CREATE TABLE board_set_aside (board TEXT NOT NULL, position TEXT NOT NULL, entry TEXT NOT NULL, reason TEXT NOT NULL, moved TEXT NOT NULL);
            {CountsTable}
            """);
        foreach (var board in BoardRules.Boards)
        {
            MoveLayoutOneBoard(connection, board);
        }
    }

    /// <summary>The first layout's list under the board's key becomes rows; what cannot move is kept aside, and the list goes.</summary>
    private void MoveLayoutOneBoard(SqliteConnection connection, string board)
    {
        string json;
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT value FROM nodes WHERE key = $key";
            read.Parameters.AddWithValue("$key", board);
            // No row, a NULL or a blob all end here: there is no text to move, and whatever is
            // stored under the key stays as it is.
            if (read.ExecuteScalar() is not string stored)
            {
                return;
            }
            json = stored;
        }
        var split = LayoutOneBoards.Read(json);
        foreach (var entry in split.Entries)
        {
            // The row takes the counter's value plus one and the second statement then advances
            // the counter, so on a new file the first entry gets 1, the next 2. Equal scores
            // therefore keep the order of split.Entries. The insert has no conflict clause: two
            // entries of one device would break the primary key, so the split must hold one per
            // device.
            using var insert = connection.CreateCommand();
            insert.CommandText = """
                INSERT INTO board_entries (board, device, score, name, date, reached)
                VALUES ($board, $device, $score, $name, $date, (SELECT value + 1 FROM board_counter));
                UPDATE board_counter SET value = value + 1;
                """;
            insert.Parameters.AddWithValue("$board", board);
            insert.Parameters.AddWithValue("$device", entry.DeviceId);
            insert.Parameters.AddWithValue("$score", entry.Score);
            insert.Parameters.AddWithValue("$name", entry.Name);
            insert.Parameters.AddWithValue("$date", entry.Date);
            insert.ExecuteNonQuery();
        }
        var now = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        foreach (var aside in split.SetAside)
        {
            using var keep = connection.CreateCommand();
            keep.CommandText = "INSERT INTO board_set_aside (board, position, entry, reason, moved) VALUES ($board, $position, $entry, $reason, $moved)";
            keep.Parameters.AddWithValue("$board", board);
            keep.Parameters.AddWithValue("$position", aside.Position);
            keep.Parameters.AddWithValue("$entry", aside.Entry);
            keep.Parameters.AddWithValue("$reason", aside.Reason);
            keep.Parameters.AddWithValue("$moved", now);
            keep.ExecuteNonQuery();
        }
        // The list is removed only after its entries and the ones set aside have been written, so
        // a failure before this point leaves it in place.
        using (var drop = connection.CreateCommand())
        {
            drop.CommandText = "DELETE FROM nodes WHERE key = $key";
            drop.Parameters.AddWithValue("$key", board);
            drop.ExecuteNonQuery();
        }
        _log?.Info($"Leaderboard {board}: {split.Entries.Count} entries moved to the new layout of {_path}.");
        if (split.SetAside.Count > 0)
        {
            _log?.Warning($"Leaderboard {board}: {split.SetAside.Count} entries of the old layout could not move (malformed, or a lower entry of the same device); they are kept in the table board_set_aside of {_path}.");
        }
    }

    /// <summary>
    /// The top comes from one ordered scan. A device that is not in it is looked up by ReadOwn, and
    /// the result is null when it has no readable row on the board.
    /// </summary>
    public BoardRead ReadBoard(string board, string deviceId) => Guard(() =>
    {
        var top = new List<BoardEntry>(BoardRules.TopCount);
        var skipped = 0;
        using (var command = Connection.CreateCommand())
        {
            // Read row by row, so that a few unreadable rows at the top cost the read only themselves.
            command.CommandText = $"""
                SELECT device = $device, score, CAST(name AS BLOB), CAST(date AS BLOB), typeof(name) = 'text' AND typeof(date) = 'text' FROM board_entries
                WHERE board = $board AND {GoodScore} ORDER BY score DESC, reached
                """;
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$device", deviceId);
            using var reader = command.ExecuteReader();
            // Ends at a full top, at the end of the board or after 1000 skipped rows, so a badly
            // damaged board can give a short top. The place is the number of entries already taken
            // plus one: if the second row is unreadable, the third row gets place 2.
            while (top.Count < BoardRules.TopCount && skipped < MaxSkippedPerRead && reader.Read())
            {
                if (TryEntry(reader, top.Count + 1, out var entry))
                {
                    top.Add(entry);
                }
                else
                {
                    skipped++;
                }
            }
        }
        // An entry found in the top already has its final place, so the second query runs only for
        // a device below it or without a readable row.
        var own = top.FirstOrDefault(e => e.IsMine);
        if (own is null)
        {
            (own, var isBad) = ReadOwn(board, deviceId);
            // Places count the rows that can be shown: one that is skipped moves nobody down.
            own = own is null ? null : own with { Place = Math.Max(1, own.Place - skipped) };
            skipped += isBad ? 1 : 0;
        }
        return new BoardRead(board, top, own, skipped);
    });

    /// <summary>
    /// Adds up the place from coarse to fine: higher buckets at level 2, then higher level 1
    /// buckets within the same level 2 bucket, then higher scores within the same level 1 bucket,
    /// then equal scores reached earlier. For 5000 that is level 2 buckets above 0, level 1 buckets
    /// 3 to 2047, and scores 5001 to 6143. The shifts and the 2047 must match those in the
    /// triggers.
    /// </summary>
    private (BoardEntry? Entry, bool IsBad) ReadOwn(string board, string deviceId)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = $"""
            SELECT 1, score, CAST(name AS BLOB), CAST(date AS BLOB), typeof(name) = 'text' AND typeof(date) = 'text',
                1 + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = m.board AND c.level = 2 AND c.bucket > m.score >> 22)
                  + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = m.board AND c.level = 1
                        AND c.bucket > m.score >> 11 AND c.bucket <= ((m.score >> 22) << 11) + 2047)
                  + (SELECT IFNULL(SUM(c.n), 0) FROM board_counts c WHERE c.board = m.board AND c.level = 0
                        AND c.bucket > m.score AND c.bucket <= ((m.score >> 11) << 11) + 2047)
                  + (SELECT count(*) FROM board_entries o WHERE o.board = m.board AND o.score = m.score AND typeof(o.score) = 'integer' AND o.reached < m.reached)
            FROM board_entries m WHERE board = $board AND device = $device
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$device", deviceId);
        using var reader = command.ExecuteReader();
        // No row is not an error: the device has never reached this board, and nothing is counted
        // as skipped.
        if (!reader.Read())
        {
            return (null, false);
        }
        var place = reader.GetFieldType(5) == typeof(long) ? reader.GetInt64(5) : 0;
        // The query does not filter on the score, unlike the one for the top, so that a row with a
        // bad score is reported as bad and not as absent.
        return TryEntry(reader, place, out var entry) && reader.GetFieldType(1) == typeof(long) && BoardRules.IsScore(reader.GetInt64(1))
            ? (entry, false)
            : (null, true);
    }

    /// <summary>Columns (is mine, score, name bytes, date bytes, both are text) as an entry, if every one of them is what an entry holds.</summary>
    private static bool TryEntry(SqliteDataReader reader, long place, out BoardEntry entry)
    {
        entry = null!;
        // The types are tested before any typed read, because SQLite keeps a value that does not
        // fit the declared column type. Column 4 is 1 only when both name and date were stored as
        // text; the casts to BLOB hide that by themselves.
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long) || reader.IsDBNull(2) || reader.IsDBNull(3) || reader.GetInt64(4) != 1)
        {
            return false;
        }
        var score = reader.GetInt64(1);
        string name;
        string date;
        try
        {
            // Name and date arrive as raw bytes, so the strict decoder here, and not the database
            // library, decides whether they are valid text.
            name = s_strictUtf8.GetString((byte[])reader.GetValue(2));
            date = s_strictUtf8.GetString((byte[])reader.GetValue(3));
        }
        catch (Exception e) when (e is DecoderFallbackException or InvalidCastException)
        {
            return false;
        }
        // The score is checked before it is narrowed to int below, and the name and date pass the
        // same BoardRules a new post or name is held to.
        if (!BoardRules.IsScore(score) || BoardRules.NameProblem(name) is not null || !BoardRules.IsDate(date))
        {
            return false;
        }
        entry = new BoardEntry(place, name, (int)score, date, reader.GetInt64(0) == 1);
        return true;
    }

    /// <summary>
    /// A device has one row per board, and only a higher score replaces it. With 500 stored, a post
    /// of 500 gives NotHigher and 501 is written with a new place in the reached order.
    /// </summary>
    public PostOutcome PostScore(ScorePost post) => Guard(() =>
    {
        // Checked before the transaction, so a malformed post takes no write lock and costs the
        // device nothing from its allowance.
        if (BoardRules.PostProblem(post) is { } problem)
        {
            throw Refused("post", problem);
        }
        return InTransaction(() =>
        {
            Admit(post.DeviceId, post.Secret, "post");
            // Taken before it is known whether the score is higher. A post that is not higher
            // still commits, so its number is used up and the sequence has gaps; only the order of
            // the numbers matters.
            var reached = NextCount();
            using var command = Connection.CreateCommand();
            // A stored score that is not a proper one is replaced: a bad row must not freeze its device.
            command.CommandText = """
                INSERT INTO board_entries (board, device, score, name, date, reached) VALUES ($board, $device, $score, $name, $date, $reached)
                ON CONFLICT (board, device) DO UPDATE SET score = excluded.score, name = excluded.name, date = excluded.date, reached = excluded.reached
                WHERE NOT (typeof(board_entries.score) = 'integer' AND board_entries.score >= excluded.score AND board_entries.score <= 2147483647)
                RETURNING 1
                """;
            command.Parameters.AddWithValue("$board", post.Board);
            command.Parameters.AddWithValue("$device", post.DeviceId);
            command.Parameters.AddWithValue("$score", post.Score);
            command.Parameters.AddWithValue("$name", post.Name);
            command.Parameters.AddWithValue("$date", post.Date);
            command.Parameters.AddWithValue("$reached", reached);
            // RETURNING gives a row only when one was inserted or updated. No row means the WHERE
            // of the conflict clause kept the stored score, so there is no change to announce.
            if (command.ExecuteScalar() is null)
            {
                return PostOutcome.NotHigher;
            }
            Announce(post.Board, reached);
            return PostOutcome.Written;
        });
    });

    /// <summary>
    /// Returns how many boards carry the new name, 0 when the device has neither an entry nor a
    /// waiting best. It costs one post from the allowance, however many boards it touches.
    /// </summary>
    public int Rename(string deviceId, string secret, string name) => Guard(() =>
    {
        if ((BoardRules.NameProblem(name) ?? BoardRules.IdentityProblem(deviceId, secret)) is { } problem)
        {
            throw Refused("new name", problem);
        }
        return InTransaction(() =>
        {
            Admit(deviceId, secret, "new name");
            var boards = new List<string>();
            // Runs one of the two updates and collects the boards it touched. Both statements must
            // use the two parameters bound here and return the board as their first column.
            void Renamed(string sql)
            {
                using var command = Connection.CreateCommand();
                command.CommandText = sql;
                command.Parameters.AddWithValue("$device", deviceId);
                command.Parameters.AddWithValue("$name", name);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    boards.Add(reader.GetString(0));
                }
            }
            // Writes only the name, so the score and the reached order stay and the device keeps
            // its place. The counting triggers watch board and score, and do not fire.
            Renamed("UPDATE board_entries SET name = $name WHERE device = $device RETURNING board");
            // A best still waiting for its check takes the new name too, and enters its board under it.
            Renamed("UPDATE submissions SET name = $name WHERE device = $device AND state = 0 RETURNING board");
            // A board with both an entry and a waiting best comes back twice, and is announced and
            // counted once.
            var reached = boards.Distinct(StringComparer.Ordinal).ToList();
            foreach (var board in reached)
            {
                Announce(board, NextCount());
            }
            return reached.Count;
        });
    });

    /// <summary>
    /// Registers the device's secret on its first write and checks it on every later one, then
    /// takes one post from the device's allowance (a few a second, with a short burst).
    /// </summary>
    private void Admit(string deviceId, string secret, string what)
    {
        var hash = BoardRules.SecretHash(secret);
        var now = DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds;
        var (rate, burst) = Limits();
        // The insert does nothing for a known device, so first and later writes share one path:
        // the row is read back and compared either way. A new device starts with the full burst.
        using (var register = Connection.CreateCommand())
        {
            register.CommandText = "INSERT INTO board_devices (device, secret_hash, tokens, refilled) VALUES ($device, $hash, $burst, $now) ON CONFLICT (device) DO NOTHING";
            register.Parameters.AddWithValue("$device", deviceId);
            register.Parameters.AddWithValue("$hash", hash);
            register.Parameters.AddWithValue("$burst", burst);
            register.Parameters.AddWithValue("$now", now);
            register.ExecuteNonQuery();
        }
        byte[] stored;
        double tokens;
        double refilled;
        using (var read = Connection.CreateCommand())
        {
            read.CommandText = "SELECT secret_hash, tokens, refilled FROM board_devices WHERE device = $device";
            read.Parameters.AddWithValue("$device", deviceId);
            using var reader = read.ExecuteReader();
            reader.Read();
            // A hash that is not a blob becomes an empty array, which FixedTimeEquals treats as
            // unequal to a hash of another length. Tokens that are not a number count as none, and
            // an unreadable refill time counts as now, which adds nothing.
            stored = reader.GetValue(0) as byte[] ?? [];
            tokens = reader.GetFieldType(1) == typeof(double) || reader.GetFieldType(1) == typeof(long) ? reader.GetDouble(1) : 0;
            refilled = reader.GetFieldType(2) == typeof(double) || reader.GetFieldType(2) == typeof(long) ? reader.GetDouble(2) : now;
        }
        // Comes before the allowance is touched, so a caller with the wrong secret cannot use up
        // the posts of the device it names.
        if (!CryptographicOperations.FixedTimeEquals(stored, hash))
        {
            throw new CloudException(CloudErrorCode.NotThisDevice, $"The leaderboard refused the {what}: this device's secret does not match the one it registered with; nothing was written.");
        }
        // Refills by the time passed and caps at the burst. At 4 a second with a burst of 8, 0.5
        // left one second ago gives 4.5, and 3.5 is stored after this post. A clock that went back
        // adds nothing.
        var available = Math.Min(burst, tokens + Math.Max(0, now - refilled) * rate);
        // Written as a negation so that NaN, for which every comparison is false, is refused too.
        if (!(available >= 1))
        {
            throw Refused(what, "too many posts from this device in a short time; nothing was written, try again in a moment");
        }
        using var take = Connection.CreateCommand();
        take.CommandText = "UPDATE board_devices SET tokens = $tokens, refilled = $now WHERE device = $device";
        take.Parameters.AddWithValue("$device", deviceId);
        take.Parameters.AddWithValue("$tokens", available - 1);
        take.Parameters.AddWithValue("$now", now);
        take.ExecuteNonQuery();
    }

    /// <summary>
    /// Read from the file on each write, so edited limits apply from the next post. A missing row,
    /// or a NULL in either column, brings back both defaults.
    /// </summary>
    private (double Rate, double Burst) Limits()
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "SELECT posts_per_second, burst FROM board_limits LIMIT 1";
        using var reader = command.ExecuteReader();
        return reader.Read() && !reader.IsDBNull(0) && !reader.IsDBNull(1)
            ? (reader.GetDouble(0), reader.GetDouble(1))
            : (DefaultPostsPerSecond, DefaultBurst);
    }

    /// <summary>
    /// One counter serves all boards, both as the reached order of entries and as the sequence of
    /// changes, so a later number means a later write. It relies on the single row that
    /// CreateBoards inserts. The callers hold a transaction, so a rollback gives the number back.
    /// </summary>
    private long NextCount()
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "UPDATE board_counter SET value = value + 1 RETURNING value";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Keeps one row per board with its latest number: after 7 and then 9, only 9 is left. It runs
    /// in the transaction of the write it announces, so the number and the data become visible
    /// together.
    /// </summary>
    private void Announce(string board, long seq)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "INSERT INTO board_changes (board, seq) VALUES ($board, $seq) ON CONFLICT (board) DO UPDATE SET seq = excluded.seq";
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$seq", seq);
        command.ExecuteNonQuery();
        _hasOwnChanges = true;
    }

    /// <summary>
    /// Commits whenever work returns, also for results such as NotHigher or false; only an
    /// exception rolls back. It cannot be nested, since SQLite refuses a BEGIN inside a
    /// transaction.
    /// </summary>
    private T InTransaction<T>(Func<T> work)
    {
        // IMMEDIATE takes the write lock at once, so nothing work reads can be changed by another
        // connection before it writes. It stands outside the try because a BEGIN that failed
        // leaves nothing to roll back.
        Execute(Connection, "BEGIN IMMEDIATE");
        var isCommitted = false;
        try
        {
            var result = work();
            Execute(Connection, "COMMIT");
            isCommitted = true;
            return result;
        }
        finally
        {
            if (!isCommitted)
            {
                Execute(Connection, "ROLLBACK");
            }
        }
    }

    private static CloudException Refused(string what, string reason) => BoardRules.Refusal(what, reason);
}
