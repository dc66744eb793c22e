namespace Gyrex.Platform.Cloud;

/// <summary>A posted best waiting to be replayed: its board, device, score and the replay that should prove it.</summary>
public sealed record Submission(long Id, string Board, string DeviceId, int Score, byte[] Replay)
{
    public override string ToString() => $"submission {Id}: {Board} {DeviceId} {Score}";
}

/// <summary>How many submissions stand in each state.</summary>
public readonly record struct SubmissionCounts(long Waiting, long Verified, long Rejected);

/// <summary>
/// The posted bests that wait for a verifier, as a verifier works through them: each is claimed
/// for a while (a lease), so that several verifiers never play the same one and a verifier that
/// dies lets its claim run out for another to take; then it is marked verified, which puts it on
/// its board by the post rule, or rejected with a reason. A mark made under a claim that has
/// run out and been taken by another verifier changes nothing.
/// </summary>
public interface ISubmissionQueue : IDisposable
{
    /// <summary>The oldest submission nobody holds, claimed for <paramref name="lease"/>; null when none waits.</summary>
    Submission? Claim(string worker, TimeSpan lease);

    /// <summary>Holds the claim for another <paramref name="lease"/>, while its replay is still being played; false when the claim was lost.</summary>
    bool Renew(long id, string worker, TimeSpan lease);

    /// <summary>Verified: its score enters its board as a post would (higher replaces, equal or lower changes nothing). False when the claim was lost.</summary>
    bool MarkVerified(long id, string worker);

    /// <summary>Rejected with <paramref name="reason"/>; its score never shows. False when the claim was lost.</summary>
    bool MarkRejected(long id, string worker, string reason);

    SubmissionCounts Counts();

    /// <summary>The reason a submission was rejected, or null when it was not (or is not known).</summary>
    string? RejectionOf(long id);

    /// <summary>
    /// Ends the players' sessions that have run, or sat in a transaction, past the limits the
    /// server's owner set; returns how many. A store that players do not log in to has none.
    /// </summary>
    int EndOverdueSessions() => 0;
}

/// <summary>What every backend checks of a submission's replay before it keeps it.</summary>
public static class SubmissionRules
{
    /// <summary>No honest replay comes near this; a larger one is refused when posted.</summary>
    public const int MaxReplayBytes = 1 << 20;

    /// <summary>The longest a reason is kept.</summary>
    public const int MaxReasonLength = 300;

    public static string? ReplayProblem(ReadOnlyMemory<byte> replay) =>
        replay.Length > MaxReplayBytes ? $"the replay is larger than {MaxReplayBytes} bytes" : null;

    public static string Reason(string reason)
    {
        var line = reason.ReplaceLineEndings(" ");
        return line.Length > MaxReasonLength ? line[..MaxReasonLength] : line;
    }
}
