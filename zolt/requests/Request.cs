namespace Zolt.EzThread;

/// <summary>A request that observes a task without a result.</summary>
public sealed class Request : RequestBase
{
    private readonly Task? task;

    // Work handed over as an action is ours to run; a task given by the caller is only watched.
    private readonly bool ownsTask;

    public Request()
    {
    }

    public Request(float timeOut)
        : base(timeOut)
    {
    }

    public Request(Task task)
    {
        this.task = task;
    }

    public Request(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        task = new Task(action);
        ownsTask = true;
    }

    public static Request Create(Task task) => new(task);

    public static Request Create(Action action) => new(action);

    public static Request Fail(Exception exception) => Failed(new Request(), exception);

    public static Request Succeed()
    {
        var request = new Request();
        request.OnRequestComplete();
        return request;
    }

    public void ForceSucceed() => OnRequestComplete();

    protected override void Start() => StartWatching(task, ownsTask);
}

/// <summary>A request that observes a task with a result; a failed one keeps the type's default result.</summary>
public sealed class Request<T> : RequestBase
{
    private readonly Task<T>? task;
    private readonly bool ownsTask;
    private T result = default!;

    public Request()
    {
    }

    public Request(float timeOut)
        : base(timeOut)
    {
    }

    public Request(Task<T> task)
    {
        this.task = task;
    }

    public Request(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        task = new Task<T>(func);
        ownsTask = true;
    }

    public T Result => result;

    public static Request<T> Create(Task<T> task) => new(task);

    public static Request<T> Create(Func<T> func) => new(func);

    public static Request<T> Fail(Exception exception) => Failed(new Request<T>(), exception);

    public static Request<T> Succeed(T result)
    {
        var request = new Request<T> { result = result };
        request.OnRequestComplete();
        return request;
    }

    /// <summary>The result is stored even on a finished request; its outcome and actions stay as they were.</summary>
    public void ForceSucceed(T result)
    {
        this.result = result;
        OnRequestComplete();
    }

    protected override void Start() => StartWatching(task, ownsTask);

    private protected override void TakeResultOf(Task succeeded) => result = ((Task<T>)succeeded).Result;
}
