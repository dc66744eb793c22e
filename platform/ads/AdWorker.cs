namespace Gyrex.Platform.Ads;

/// <summary>
/// The SDK's own thread: answers loads and raises every ad event. One thread keeps events in
/// the order they were queued (opened before rewarded before closed), and because it is not the
/// main thread, every listener has to hand its work over before touching the game. The thread
/// ends when it has been idle for a while and starts again on the next job.
/// </summary>
internal sealed class AdWorker
{
    private static readonly TimeSpan s_idleExit = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Queue<Action> _jobs = new();
    private readonly Action<Exception> _onError;
    private Thread? _thread;
    private bool _isRunningJob;

    public AdWorker(Action<Exception> onError) => _onError = onError;

    /// <summary>The worker's managed thread id while it runs; 0 when it is idle and gone.</summary>
    public int ThreadId { get; private set; }

    /// <summary>Jobs queued or running.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _jobs.Count + (_isRunningJob ? 1 : 0);
            }
        }
    }

    public void Queue(Action job)
    {
        lock (_gate)
        {
            _jobs.Enqueue(job);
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
                _isRunningJob = false;
                while (_jobs.Count == 0)
                {
                    if (!Monitor.Wait(_gate, s_idleExit) && _jobs.Count == 0)
                    {
                        _thread = null;
                        ThreadId = 0;
                        return;
                    }
                }
                job = _jobs.Dequeue();
                _isRunningJob = true;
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
