namespace Gyrex.Platform.Cloud;

/// <summary>
/// One entry of a board as a reader receives it: its place on the whole board, whether it is the
/// reader's own, and whether it is the reader's best still waiting for its replay to be checked
/// (shown to its own device only, at the place it would take).
/// </summary>
public sealed record BoardEntry(long Place, string Name, int Score, string Date, bool IsMine, bool IsChecking = false);

/// <summary>
/// What one read of a board brings: the top entries (at most <see cref="BoardRules.TopCount"/>),
/// the reader's own entry wherever it stands (null when it has none), and how many stored
/// entries could not be read and were left out.
/// </summary>
public sealed record BoardRead(string Board, IReadOnlyList<BoardEntry> Top, BoardEntry? Own, int Skipped)
{
    public static BoardRead Empty(string board) => new(board, [], null, 0);
}

/// <summary>A new best of one device, as it is sent: the secret proves the device is the one that registered.</summary>
public sealed record ScorePost(string Board, string DeviceId, string Secret, long Score, string Name, string Date)
{
    // The secret stays out of every log line and message a record can end up in.
    public override string ToString() => $"{Board} {DeviceId} {Score} {Name} {Date}";
}

/// <summary>How a post ended when the server accepted it.</summary>
public enum PostOutcome
{
    /// <summary>The score was higher than the device's entry (or it had none): score, name and date replaced it.</summary>
    Written,

    /// <summary>The device's entry holds as much already: nothing changed.</summary>
    NotHigher,

    /// <summary>Kept with its replay until a verifier has played it again; until then only its own device sees it.</summary>
    Checking,
}
