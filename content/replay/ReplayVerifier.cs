using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;

namespace Gyrex.Content.Replay;

/// <summary>A replay's verdict: verified to its score, or rejected with the reason.</summary>
public readonly record struct ReplayVerdict(bool IsVerified, int Score, ReplayProblem Problem)
{
    public override string ToString() => IsVerified ? $"verified: {Score} points" : $"rejected: {Problem}";
}

/// <summary>
/// Verifies a posted score: the replay is read under this build's checks, must claim the score
/// and mode it was posted with, and is played again in a fresh engine to the same end.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// The verdict on <paramref name="bytes"/>; <paramref name="progress"/> is called now and then
    /// while the replay plays (a long one takes seconds), and may cancel it by throwing.
    /// </summary>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> bytes, int? postedScore = null, GameMode? postedMode = null, CancellationToken cancel = default, Action? progress = null)
    {
        var replay = ReplayCodec.Read(bytes, ReplayBuild.Current, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var problem);
        if (replay is null)
        {
            return new ReplayVerdict(false, 0, problem);
        }
        if (postedScore is { } score && score != replay.Score)
        {
            return Differs($"posted with {score} points, its replay says {replay.Score}");
        }
        if (postedMode is { } mode && mode != replay.Mode)
        {
            return Differs($"posted on the {mode} board, its replay is of {replay.Mode}");
        }
        ReplayOutcome outcome;
        try
        {
            outcome = ReplayPlayer.Play(replay, cancel: cancel, progress: progress);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            // No replay that reads should do this; if one does, it is refused, and the next one is played.
            return new ReplayVerdict(false, 0, new ReplayProblem(ReplayRejection.Malformed, $"playing it failed ({e.GetType().Name})"));
        }
        return outcome.DifferenceFrom(replay) is { } difference ? Differs(difference) : new ReplayVerdict(true, replay.Score, default);
    }

    private static ReplayVerdict Differs(string reason) => new(false, 0, new ReplayProblem(ReplayRejection.ScoreDiffers, reason));
}
