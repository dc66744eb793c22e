using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Content.Replay;

/// <summary>
/// On the embedded database the game is its own verifier: one thread of the lowest priority
/// works through the file's posted bests, so an offline player's board behaves as a shared one
/// does (a new best shows as checking, then enters the board). It has its own connection to
/// the file, and stops with the game.
/// </summary>
public sealed class BackgroundVerifier : IDisposable
{
    private static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(2);

    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    private BackgroundVerifier(Func<ICloudBackend> open, GameLog log)
    {
        _thread = new Thread(() => Work(open, log))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "score verifier",
        };
        _thread.Start();
    }

    /// <summary>Starts verifying the file at <paramref name="address"/>; null for any other kind of database, whose verifiers are operators' processes.</summary>
    public static BackgroundVerifier? StartFor(CloudAddress address, CloudBackends backends, GameLog log) =>
        address.Scheme == CloudAddress.SqliteScheme ? new BackgroundVerifier(() => backends.Create(address, log), log) : null;

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Work(Func<ICloudBackend> open, GameLog log)
    {
        var worker = $"game/{Environment.ProcessId}";
        // The game opens (and if need be mends) its file first; this one comes after it.
        _stop.Token.WaitHandle.WaitOne(IdleWait);
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var backend = open();
                backend.Open();
                if (backend is not ISubmissionQueue queue)
                {
                    return;
                }
                var verifier = new SubmissionVerifier(queue, worker, TimeSpan.FromSeconds(SubmissionVerifier.DefaultLeaseSeconds), line => log.Info(line));
                while (!_stop.IsCancellationRequested)
                {
                    if (!verifier.VerifyNext(_stop.Token))
                    {
                        _stop.Token.WaitHandle.WaitOne(IdleWait);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is CloudException or CloudStartupException)
            {
                // The game says what is wrong with its file itself; this one waits and tries again.
                _stop.Token.WaitHandle.WaitOne(IdleWait);
            }
        }
    }
}
