using Gyrex.Platform;
using Gyrex.Platform.Cloud;

namespace Gyrex.Game.Online;

/// <summary>
/// The start-up check both online components run before they touch the database. A failure is
/// an error line, not an exception: nothing the check reports may stop the frame it lands in.
/// </summary>
public static class CloudStartupCheck
{
    /// <summary>
    /// Asks the session's database whether it can be used and calls <paramref name="done"/> on the
    /// main thread with the answer and the database (null without one). A session with no database
    /// at all is not a fault of the check: it says so once and answers unavailable.
    /// </summary>
    public static void Run(Engine engine, string owner, Action<CloudStatus, CloudDatabase?> done)
    {
        var database = engine.GetService<CloudDatabase>();
        if (database is null)
        {
            engine.Log.Info($"{owner}: this session has no cloud database; online features are off.");
            done(CloudStatus.UnavailableOther, null);
            return;
        }
        // Whichever thread completes the check, the answer is handled in a frame.
        database.CheckStartupAsync().ContinueWith(task => engine.MainThread.Post(() =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : CloudStatus.UnavailableOther;
            if (status != CloudStatus.Available)
            {
                var reason = database.UnavailableReason;
                engine.Log.Error("Could not resolve all cloud database dependencies: " + status + (reason.Length > 0 ? $" ({reason})" : ""));
            }
            done(status, database);
        }), TaskScheduler.Default);
    }
}
