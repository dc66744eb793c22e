using Zolt.EzThread;

/// <summary>Chaining on any request type, returning the request with its own type.</summary>
public static class RequestExtensionMethods
{
    /// <summary>Attaches a finish action; the first one attached starts the request.</summary>
    public static R onFinished<R>(this R request, Action<R> onFinishedAction) where R : RequestBase
    {
        ArgumentNullException.ThrowIfNull(onFinishedAction);
        request.i_addFinishAction(r => onFinishedAction((R)r));
        return request;
    }

    /// <summary>Starts the time-out at once, also before the request itself has started.</summary>
    public static R TimeOut<R>(this R request, float seconds) where R : RequestBase
    {
        request.StartTimer(seconds);
        return request;
    }
}
