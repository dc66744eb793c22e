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
    /// Asks the session's database (the default file of the data folder unless another was
    /// opened) whether it can be used, and calls <paramref name="done"/> on the main thread with
    /// the answer and the database.
    /// </summary>
    public static void Run(Engine engine, Action<CloudStatus, CloudDatabase> done)
    {
        var database = engine.Service<CloudDatabase>();
        // Whichever thread completes the check, the answer is handled in a frame.
        database.CheckStartupAsync().ContinueWith(task => engine.MainThread.Post(() =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : CloudStatus.UnavailableOther;
            // Both online components run the check; one cause is one error line.
            var reported = engine.Service(static _ => new Reported());
            if (status != CloudStatus.Available && !reported.IsDone)
            {
                reported.IsDone = true;
                var reason = database.UnavailableReason;
                engine.Log.Error("Could not resolve all cloud database dependencies: " + status + (reason.Length > 0 ? $" ({reason})" : ""));
            }
            done(status, database);
        }), TaskScheduler.Default);
    }

    /// <summary>Whether this game has said that its check failed.</summary>
    private sealed class Reported
    {
        public bool IsDone { get; set; }
    }
}
