using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>
/// A verifier's second duty on a shared server: now and then it ends the players' sessions that
/// run or hold a transaction past the owner's limits, which no player can lift for himself.
/// </summary>
internal sealed class OverdueSessions(ISubmissionQueue queue, GameLog log)
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    private long _next;
    private bool _isRefused;

    public void EndNowAndThen()
    {
        if (_isRefused || Environment.TickCount64 < _next)
        {
            return;
        }
        _next = Environment.TickCount64 + (long)Interval.TotalMilliseconds;
        try
        {
            if (queue.EndOverdueSessions() is var ended and > 0)
            {
                log.Info($"Ended {ended} players' sessions that passed the server's session limits.");
            }
        }
        catch (CloudException e) when (e.Code is CloudErrorCode.AccessRefused or CloudErrorCode.Other)
        {
            // Scores are still verified; the operator learns once what the server lacks.
            _isRefused = true;
            log.Warning($"The verifier cannot end players' overdue sessions ({e.Message}); run scripts/postgres-setup.sh again as the server's administrator.");
        }
    }
}
