using Gyrex.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Gyrex.Game.Tests.Online;

/// <summary>Other players of the same database file: what they posted, and what the file holds now.</summary>
internal static class CloudSeed
{
    public const string Circle = "Leaders";
    public const string Hexagon = "LeadersHexagon";

    public static string SecretOf(string device) => (device + new string('s', 40))[..40];

    /// <summary>Posts as another device would, each with a secret of its own.</summary>
    public static void PostAs(string file, string device, int score, string name = "someone", string board = Circle, string? secret = null, string date = "01/02/2026")
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        backend.PostScore(new ScorePost(board, device, secret ?? SecretOf(device), score, name, date));
    }

    /// <summary>
    /// Marks every best that waits for its check as verified, as a verifier would once it has
    /// played their replays (the replays themselves are the verifier's tests' business).
    /// </summary>
    public static void VerifyAll(string file)
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        VerifyAll(backend);
    }

    public static void VerifyAll(SqliteCloudBackend backend)
    {
        while (backend.Claim("seed", TimeSpan.FromMinutes(1)) is { } waiting)
        {
            backend.MarkVerified(waiting.Id, "seed");
        }
    }

    /// <summary>The board as a reader with no entry sees it once the verifier has had its turn: (name, score) from the top.</summary>
    public static (string Name, int Score)[] Top(string file, string board = Circle, string reader = "nobody")
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        VerifyAll(backend);
        return [.. backend.ReadBoard(board, reader).Top.Select(e => (e.Name, e.Score))];
    }

    public static BoardEntry? Own(string file, string device, string board = Circle)
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        VerifyAll(backend);
        return backend.ReadBoard(board, device).Own;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> of the tree as another player's client would.</summary>
    public static void Write(string file, string key, object? value)
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        backend.Write(key, CloudTree.ToJson(CloudTree.FromValue(value)));
    }

    /// <summary>A statement straight on the file, as a program other than the game could run it.</summary>
    public static void Execute(string file, string sql, params object[] values)
    {
        using (var backend = new SqliteCloudBackend(file))
        {
            // Made (or migrated) first, as a game would.
            backend.Open();
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue("$p" + i, values[i]);
        }
        command.ExecuteNonQuery();
    }
}
