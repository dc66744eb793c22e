namespace Zolt.EzThread;

/// <summary>
/// Background work whose outcome (succeeded, failed, cancelled) is delivered once, on the main
/// thread, to the finish actions attached to it. Attaching the first action starts the request.
/// Every field is touched on the main thread only: the timer's continuation is posted there.
/// </summary>
public abstract class RequestBase
{
    public const float DefaultTimeout = 5f;

    private readonly float initTimer;
    private bool isFinished;
    private Exception? exception;
    private bool isCanceled;
    private CancellationTokenSource? timeoutCancellationTokenSource;
    private Task? timerTask;
    private bool timerCancelled;
    private readonly List<Action<object>> onFinishedActions;

    private protected RequestBase()
    {
        onFinishedActions = [];
    }

    private protected RequestBase(float initTimer)
        : this()
    {
        this.initTimer = initTimer;
    }

    public bool IsFinished => isFinished;

    public bool IsCanceled => isCanceled;

    public bool IsSucceeded => isFinished && exception is null && !isCanceled;

    public Exception? Exception => exception;

    public bool IsStarted { get; private set; }

    internal CancellationTokenSource? TimeoutCancellationTokenSource
    {
        get => timeoutCancellationTokenSource;
        set => timeoutCancellationTokenSource = value;
    }

    public void ForceFail(Exception exception)
    {
        SetException(exception);
        OnRequestComplete();
    }

    public void CancelTimer()
    {
        if (timeoutCancellationTokenSource is not null && !timerCancelled)
        {
            timeoutCancellationTokenSource.Cancel();
            timerCancelled = true;
        }
    }

    internal void SetException(Exception ex)
    {
        if (!isFinished)
        {
            exception = ex;
        }
    }

    internal void SetCanceled(bool value)
    {
        if (!isFinished)
        {
            isCanceled = value;
        }
    }

    internal void OnRequestComplete() => OnRequestCompleteInternalCall();

    internal void OnRequestCompleteInternalCall()
    {
        if (isFinished)
        {
            return;
        }
        // The timer is forgotten, not cancelled: when it fires it finds the request finished.
        timeoutCancellationTokenSource = null;
        timerTask = null;
        isFinished = true;
        CallBack_Finished();
    }

    protected virtual void CallBack_Finished()
    {
        for (var i = 0; i < onFinishedActions.Count; i++)
        {
            onFinishedActions[i](this);
        }
    }

    protected virtual void Start() => MarkStarted();

    private void MarkStarted()
    {
        IsStarted = true;
        if (initTimer > 0f)
        {
            StartTimer(initTimer);
        }
    }

    internal void InternalStart() => Start();

    internal void i_addFinishAction(Action<object> finishAction)
    {
        ArgumentNullException.ThrowIfNull(finishAction);
        if (isFinished)
        {
            finishAction(this);
            return;
        }
        onFinishedActions.Add(finishAction);
        if (onFinishedActions.Count == 1)
        {
            Start();
        }
    }

    /// <summary>(Re)starts the time-out. Call on the main thread: the expiry is posted back to the calling thread's context.</summary>
    internal void StartTimer(float timeOut)
    {
        if (isFinished)
        {
            return;
        }
        if (timeOut <= 0f || float.IsNaN(timeOut))
        {
            throw new ArgumentException("TimeOut must greater than Zero");
        }
        if (timeoutCancellationTokenSource is not null && !timerCancelled)
        {
            timeoutCancellationTokenSource.Cancel();
        }
        var source = new CancellationTokenSource();
        timeoutCancellationTokenSource = source;
        timerCancelled = false;
        var token = source.Token;
        timerTask = Task.Delay(TimeSpan.FromSeconds(timeOut), token).ContinueWithMainThread(delay =>
        {
            if (delay.IsCompletedSuccessfully && !isFinished)
            {
                SetException(new TimeoutException("Request timed out"));
                OnRequestComplete();
            }
        }, token);
    }

    /// <summary>
    /// The start of a request that wraps a task: the base's start (its timer), then the task
    /// watched from the main thread, and run when it is the request's own work that nobody has
    /// started yet. Starting twice does nothing.
    /// </summary>
    private protected void StartWatching(Task? task, bool ownsTask)
    {
        if (IsStarted)
        {
            return;
        }
        MarkStarted();
        if (task is null)
        {
            return;
        }
        task.ContinueWithMainThread(OnWatchedTaskEnded);
        if (ownsTask && task.Status == TaskStatus.Created)
        {
            task.Start(TaskScheduler.Default);
        }
    }

    /// <summary>A watched task succeeded before the request finished: keep what it produced.</summary>
    private protected virtual void TakeResultOf(Task succeeded)
    {
    }

    private void OnWatchedTaskEnded(Task ended)
    {
        if (isFinished)
        {
            return;
        }
        if (ended.IsFaulted)
        {
            SetException(GetActualException(ended.Exception!));
        }
        else if (ended.IsCanceled)
        {
            SetException(new TaskCanceledException("Task cancelled by user"));
        }
        else
        {
            TakeResultOf(ended);
        }
        OnRequestComplete();
    }

    /// <summary>A request of the caller's making, already failed: the factories' shared step.</summary>
    private protected static TRequest Failed<TRequest>(TRequest request, Exception exception)
        where TRequest : RequestBase
    {
        request.ForceFail(exception);
        return request;
    }

    internal static Exception GetActualException(Exception exception)
    {
        while (exception is AggregateException aggregate && aggregate.InnerExceptions.Count > 0)
        {
            exception = aggregate.InnerExceptions[0];
        }
        return exception;
    }
}
