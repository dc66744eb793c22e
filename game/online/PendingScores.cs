using Gyrex.Platform.Prefs;

namespace Gyrex.Game.Online;

/// <summary>
/// New bests not yet on the server, one per leaderboard (the highest), kept in the preference
/// store so that a post cut off by a lost network or a closed game is made at a later start.
/// Written before a post begins and cleared only once the server has answered for it.
/// </summary>
public sealed class PendingScores(IPreferenceStore prefs)
{
    public const string KeyPrefix = "PendingScore";

    public static string KeyOf(string board) => KeyPrefix + board;

    /// <summary>The score waiting for <paramref name="board"/>, or 0 when none is.</summary>
    public int Get(string board) => prefs.GetInt(KeyOf(board));

    /// <summary>Keeps <paramref name="score"/> unless a higher one is waiting already.</summary>
    public void Keep(string board, int score)
    {
        if (score > Get(board))
        {
            prefs.SetInt(KeyOf(board), score);
        }
    }

    /// <summary>The server has <paramref name="score"/> or better: nothing up to it waits any more.</summary>
    public void Settle(string board, int score)
    {
        var waiting = Get(board);
        if (waiting != 0 && waiting <= score)
        {
            prefs.DeleteKey(KeyOf(board));
        }
    }
}
