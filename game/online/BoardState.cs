namespace Gyrex.Game.Online;

/// <summary>What the leaderboard screen can truthfully say of a board it has no rows of.</summary>
public enum BoardState
{
    /// <summary>The start-up check or the first read has not answered yet.</summary>
    Loading,

    /// <summary>The database can be used but is not connected: the board is read when the connection is back.</summary>
    Offline,

    /// <summary>The database refused this game for the session, or the board's read failed.</summary>
    Unreachable,

    /// <summary>The board has been read: what the rows show is what it holds.</summary>
    Read,
}
