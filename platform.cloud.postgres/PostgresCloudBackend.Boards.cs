using System.Collections.Concurrent;
using Npgsql;
using NpgsqlTypes;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>The leaderboards through the server's functions: each post, rename and read is one statement.</summary>
public sealed partial class PostgresCloudBackend
{
    /// <summary>The layout the server's tables have once this game has migrated them.</summary>
    public const int Layout = PostgresSchema.Version;

    /// <summary>The post as one statement, for any client that runs it (a load generator, a tool): parameters board, device, secret, score, name, date.</summary>
    public const string PostStatement = "SELECT gyrex_post_score($1, $2, $3, $4, $5, $6)";

    /// <summary>The board read as one statement: parameters board, device. It only reads, so a hot standby can serve it.</summary>
    public const string ReadBoardStatement = "SELECT is_top, place, name, score, date, is_mine FROM gyrex_read_board($1, $2)";

    private readonly ConcurrentDictionary<string, byte> _changedBoards = new(StringComparer.Ordinal);

    public BoardRead ReadBoard(string board, string deviceId) => Guard(() => ReadFresh(connection => ReadBoard(connection, board, deviceId)));

    /// <summary>One board read on <paramref name="connection"/>; rows the game could not show are counted and left out.</summary>
    public static BoardRead ReadBoard(NpgsqlConnection connection, string board, string deviceId)
    {
        using var command = new NpgsqlCommand(ReadBoardStatement, connection);
        command.Parameters.Add(Text(board));
        command.Parameters.Add(Text(deviceId));
        var top = new List<BoardEntry>(BoardRules.TopCount);
        BoardEntry? own = null;
        var skipped = 0;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var entry = new BoardEntry(reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4), reader.GetBoolean(5));
                // The tables' owner can still store what no post would: such a row costs only itself.
                var isGood = BoardRules.IsScore(entry.Score) && BoardRules.NameProblem(entry.Name) is null && BoardRules.IsDate(entry.Date);
                if (reader.GetBoolean(0))
                {
                    if (isGood)
                    {
                        top.Add(entry);
                    }
                    else
                    {
                        skipped++;
                    }
                }
                else
                {
                    own = isGood ? entry : null;
                    skipped += isGood || entry.Place <= BoardRules.TopCount ? 0 : 1;
                }
            }
        }
        top.Sort(static (a, b) => a.Place.CompareTo(b.Place));
        // Places count the rows that can be shown: one that is skipped moves nobody down.
        for (var i = 0; i < top.Count; i++)
        {
            top[i] = top[i] with { Place = i + 1 };
        }
        var mine = top.FirstOrDefault(e => e.IsMine);
        return new BoardRead(board, top, mine ?? (own is null ? null : own with { Place = Math.Max(1, own.Place - skipped) }), skipped);
    }

    public PostOutcome PostScore(ScorePost post) => Guard(() =>
    {
        using var command = new NpgsqlCommand(PostStatement, Work);
        AddPost(command, post);
        return command.ExecuteScalar() as string == "written" ? PostOutcome.Written : PostOutcome.NotHigher;
    });

    public int Rename(string deviceId, string secret, string name) => Guard(() =>
    {
        using var command = new NpgsqlCommand("SELECT gyrex_rename($1, $2, $3)", Work);
        command.Parameters.Add(Text(deviceId));
        command.Parameters.Add(Text(secret));
        command.Parameters.Add(Text(name));
        return (int)command.ExecuteScalar()!;
    });

    /// <summary>Creates or migrates the tables as the owner and gives the game's roles their rights; returns the layout found before.</summary>
    public int Migrate()
    {
        try
        {
            using var connection = new NpgsqlConnection(_connectionString);
            connection.Open();
            return PostgresSchema.Migrate(connection, DisplayAddress, _log);
        }
        catch (PostgresException e) when (e.SqlState.StartsWith("28", StringComparison.Ordinal))
        {
            throw new CloudStartupException(CloudStatus.UnavailableAccess, $"The server refused the user or the password ({e.MessageText}).", e);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.InsufficientPrivilege)
        {
            throw new CloudStartupException(CloudStatus.UnavailableSchema, $"This role may not make or change the game's tables ({e.MessageText}); migrate as their owner, gyrex_owner.", e);
        }
        catch (Exception e) when (IsConnectionFault(e))
        {
            throw new CloudException(CloudErrorCode.Disconnected, Describe(e), e);
        }
    }

    private List<string> TakeChangedBoards()
    {
        var boards = new List<string>();
        foreach (var board in _changedBoards.Keys)
        {
            if (_changedBoards.TryRemove(board, out _))
            {
                boards.Add(board);
            }
        }
        return boards;
    }

    // The functions' own refusals carry the codes GX001 (a value), GX002 (a malformed secret), GX003 (too many posts)
    // and GX004 (another secret holds the device's identifier).
    private static bool IsRefusal(PostgresException e) => e.SqlState.StartsWith("GX", StringComparison.Ordinal);

    private static CloudException Refusal(PostgresException e) =>
        new(e.SqlState == "GX004" ? CloudErrorCode.NotThisDevice : CloudErrorCode.Refused, $"The leaderboard refused the {(e.Where?.Contains("gyrex_rename", StringComparison.Ordinal) == true ? "new name" : "post")}: {e.MessageText}.", e);

    private static NpgsqlParameter Text(string value) => new() { Value = value, NpgsqlDbType = NpgsqlDbType.Text };

    /// <summary>The post's six fields, $1 to $6 in the order the posting and submitting functions take them.</summary>
    private static void AddPost(NpgsqlCommand command, ScorePost post)
    {
        command.Parameters.Add(Text(post.Board));
        command.Parameters.Add(Text(post.DeviceId));
        command.Parameters.Add(Text(post.Secret));
        command.Parameters.Add(new NpgsqlParameter { Value = post.Score, NpgsqlDbType = NpgsqlDbType.Bigint });
        command.Parameters.Add(Text(post.Name));
        command.Parameters.Add(Text(post.Date));
    }
}
