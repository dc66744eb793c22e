using Gyrex.Game.Online;
using Gyrex.Platform.Cloud;

namespace Gyrex.Content.Replay;

/// <summary>
/// Works through the posted bests of one queue, oldest first: claims one, plays its replay again,
/// and marks it verified (it enters its board) or rejected with the reason (it never shows).
/// A replay that breaks every rule is one rejection; the next is played all the same.
/// </summary>
public sealed class SubmissionVerifier(ISubmissionQueue queue, string worker, TimeSpan lease, Action<string> report)
{
    public const double DefaultLeaseSeconds = 300;

    public long Verified { get; private set; }

    public long Rejected { get; private set; }

    /// <summary>Verifies the oldest submission nobody holds; false when none waits.</summary>
    public bool VerifyNext(CancellationToken cancel = default)
    {
        if (queue.Claim(worker, lease) is not { } submission)
        {
            return false;
        }
        report($"{submission}: replaying");
        var mode = LeaderboardClient.ModeOf(submission.Board);
        // The claim is held on while the replay plays, so a long one is never taken by another verifier halfway.
        var renewed = Environment.TickCount64;
        var isLost = false;
        using var lost = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        void HoldOn()
        {
            if (Environment.TickCount64 - renewed < lease.TotalMilliseconds / 3)
            {
                return;
            }
            renewed = Environment.TickCount64;
            if (!queue.Renew(submission.Id, worker, lease))
            {
                isLost = true;
                lost.Cancel();
            }
        }
        ReplayVerdict verdict;
        try
        {
            verdict = ReplayVerifier.Verify(submission.Replay, submission.Score, mode, lost.Token, HoldOn);
        }
        catch (OperationCanceledException) when (isLost && !cancel.IsCancellationRequested)
        {
            report($"{submission}: its claim ran out and another verifier has it; left to that one");
            return true;
        }
        if (verdict.IsVerified)
        {
            if (queue.MarkVerified(submission.Id, worker))
            {
                Verified++;
                report($"{submission}: verified");
            }
            else
            {
                report($"{submission}: verified, but its claim ran out and another verifier has it");
            }
        }
        else if (queue.MarkRejected(submission.Id, worker, verdict.Problem.ToString()))
        {
            Rejected++;
            report($"{submission}: rejected, {verdict.Problem}");
        }
        else
        {
            report($"{submission}: rejected, but its claim ran out and another verifier has it");
        }
        return true;
    }
}
