namespace Zolt.EzThread;

/// <summary>Builds requests from tasks and work items; none of them is started here.</summary>
public static class RequestExtension
{
    public static global::Zolt.EzThread.Request Request(this Task task) => global::Zolt.EzThread.Request.Create(task);

    public static global::Zolt.EzThread.Request Request(this Action action) => global::Zolt.EzThread.Request.Create(action);

    public static global::Zolt.EzThread.Request<T> Request<T>(this Task<T> task) => global::Zolt.EzThread.Request<T>.Create(task);

    public static global::Zolt.EzThread.Request<T> Request<T>(this Func<T> func) => global::Zolt.EzThread.Request<T>.Create(func);
}
