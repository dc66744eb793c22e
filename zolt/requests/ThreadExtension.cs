namespace Zolt.EzThread;

/// <summary>
/// Continuations on the calling thread's synchronization context (the main thread's frame queue).
/// Calling these from a thread without one fails at once.
/// </summary>
public static class ThreadExtension
{
    public static Task ContinueWithMainThread(this Task task, Action<Task> continueAction) =>
        task.ContinueWith(continueAction, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.FromCurrentSynchronizationContext());

    public static Task ContinueWithMainThread(this Task task, Action<Task> continueAction, CancellationToken cancellationToken) =>
        task.ContinueWith(continueAction, cancellationToken, TaskContinuationOptions.None, TaskScheduler.FromCurrentSynchronizationContext());

    public static Task ContinueWithMainThread<T>(this Task<T> task, Action<Task<T>> continueAction) =>
        task.ContinueWith(continueAction, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.FromCurrentSynchronizationContext());

    public static Task ContinueWithMainThread<T>(this Task<T> task, Action<Task<T>> continueAction, CancellationToken cancellationToken) =>
        task.ContinueWith(continueAction, cancellationToken, TaskContinuationOptions.None, TaskScheduler.FromCurrentSynchronizationContext());

    /// <summary>
    /// A task that fails with a time-out error when <paramref name="timeOut"/> seconds pass first,
    /// and otherwise ends as <paramref name="task"/> ends (its result, error or cancellation).
    /// </summary>
    public static async Task TimeOutAfter(this Task task, float timeOut)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (await RaceAsync(task, timeOut).ConfigureAwait(false))
        {
            await task.ConfigureAwait(false);
            return;
        }
        throw new TimeoutException("The operation has timed out.");
    }

    public static async Task<T> TimeOutAfter<T>(this Task<T> task, float timeOut)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (await RaceAsync(task, timeOut).ConfigureAwait(false))
        {
            return await task.ConfigureAwait(false);
        }
        throw new TimeoutException("The operation has timed out.");
    }

    // True when the task ended first. The delay's source lives exactly as long as the race.
    private static async Task<bool> RaceAsync(Task task, float timeOut)
    {
        if (timeOut <= 0f || float.IsNaN(timeOut))
        {
            throw new ArgumentException("TimeOut must greater than Zero");
        }
        using var delaySource = new CancellationTokenSource();
        var delay = Task.Delay(TimeSpan.FromSeconds(timeOut), delaySource.Token);
        var first = await Task.WhenAny(task, delay).ConfigureAwait(false);
        if (first == task)
        {
            delaySource.Cancel();
            return true;
        }
        return false;
    }
}
