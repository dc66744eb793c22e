using System.Diagnostics;

namespace Gyrex.Platform.Ads;

/// <summary>
/// The SDK's own thread: finishes loads after their latency and raises every ad event. One thread
/// keeps events in the order they were queued (opened before rewarded before closed), and because
/// it is not the main thread, every listener has to hand its work over before touching the game.
/// The thread ends when it has been idle for a while and starts again on the next job.
/// </summary>
internal sealed class AdWorker
{
    private const double IdleExitSeconds = 2.0;

    private readonly object _gate = new();
    private readonly List<(double Due, long Sequence, Action Job)> _jobs = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<Exception> _onError;
    private Thread? _thread;
    private long _sequence;

    public AdWorker(Action<Exception> onError) => _onError = onError;

    /// <summary>The worker's managed thread id while it runs; 0 when it is idle and gone.</summary>
    public int ThreadId { get; private set; }

    /// <summary>Jobs queued and not yet run (a load waiting out its latency counts).</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _jobs.Count;
            }
        }
    }

    /// <summary>Runs <paramref name="job"/> on the worker once <paramref name="delaySeconds"/> have passed.</summary>
    public void Queue(double delaySeconds, Action job)
    {
        lock (_gate)
        {
            var due = _clock.Elapsed.TotalSeconds + Math.Max(0.0, delaySeconds);
            var entry = (due, _sequence++, job);
            // Sorted by due time, then by order of queueing: equal times keep their order.
            var at = _jobs.Count;
            while (at > 0 && _jobs[at - 1].Due > due)
            {
                at--;
            }
            _jobs.Insert(at, entry);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "ads-worker" };
                _thread.Start();
            }
            else
            {
                Monitor.Pulse(_gate);
            }
        }
    }

    private void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action job;
            lock (_gate)
            {
                var idleSince = _clock.Elapsed.TotalSeconds;
                while (true)
                {
                    var now = _clock.Elapsed.TotalSeconds;
                    if (_jobs.Count > 0 && _jobs[0].Due <= now)
                    {
                        break;
                    }
                    if (_jobs.Count == 0 && now - idleSince >= IdleExitSeconds)
                    {
                        _thread = null;
                        ThreadId = 0;
                        return;
                    }
                    var wait = _jobs.Count > 0 ? _jobs[0].Due - now : IdleExitSeconds - (now - idleSince);
                    Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Max(0.001, wait)));
                }
                job = _jobs[0].Job;
                _jobs.RemoveAt(0);
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                // A listener that throws must not end the thread that every later event needs.
                _onError(e);
            }
        }
    }
}
