/*
 * Checks how a Request starts, ends and reports its outcome. Attaching an onFinished action starts
 * it; a task, a timer or a forced call ends it, and the actions then run in the order they were
 * attached. Work and timers run in real time on other threads, so the tests pump frames with
 * StepUntil until the outcome arrives, and sleep where they must prove that nothing arrives. The
 * last test covers TimeOutAfter, which works on plain tasks and needs no engine.
 */
using Zolt.EzThread;

namespace Zolt.Tests.Requests;

/// <summary>
/// Requests against the engine's real main-thread context: outcomes are only ever delivered while
/// a frame drains its queue, on the test thread.
/// </summary>
public sealed class RequestTests
{
    [Fact]
    public void TwoFinishActionsStartTheRequestOnceAndRunInOrderOnTheMainThread()
    {
        using var game = new Game(0.02f);
        var gate = new TaskCompletionSource();
        var request = Request.Create(gate.Task);
        var order = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        request.onFinished(r => { order.Add("first"); threads.Add(Environment.CurrentManagedThreadId); Assert.Same(request, r); })
               .onFinished(_ => order.Add("second"));
        Assert.True(request.IsStarted);
        // The task ends on a worker while no frame runs, so the outcome stays queued and the list
        // is still empty after the sleep.
        Task.Run(() => gate.SetResult());
        Thread.Sleep(50);
        Assert.Empty(order);
        Assert.True(game.StepUntil(() => request.IsFinished));
        Assert.Equal(["first", "second"], order);
        Assert.Equal([mainThread], threads);
        Assert.True(request.IsSucceeded);

        var late = 0;
        // On a finished request the action runs at once, inside this call, and the earlier actions
        // are not run again.
        request.onFinished(_ => late++);
        Assert.Equal(1, late);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void WorkGivenAsAFunctionRunsOnAWorkerWhenTheRequestStarts()
    {
        using var game = new Game(0.02f);
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = 0;
        var worker = 0;
        var request = new Func<int>(() => { Interlocked.Increment(ref ran); worker = Environment.CurrentManagedThreadId; return 42; }).Request();
        // Gives a worker time to run the function too early, so the zero below means that creating
        // the request does not start it.
        Thread.Sleep(30);
        Assert.Equal(0, ran);
        request.onFinished(_ => { });
        Assert.True(game.StepUntil(() => request.IsFinished));
        Assert.Equal(1, ran);
        Assert.NotEqual(mainThread, worker);
        Assert.Equal(42, request.Result);

        var action = Request.Create(() => Interlocked.Increment(ref ran)).onFinished(_ => { });
        Assert.True(game.StepUntil(() => action.IsFinished));
        Assert.True(action.IsSucceeded);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void AFailedTaskReportsItsOwnErrorAndACancelledOneAFixedError()
    {
        using var game = new Game(0.02f);
        // The task wraps the thrown exception in one more AggregateException, which makes three
        // layers around the IOException. The request must strip them all.
        var failing = Request<int>.Create(Task.Run(new Func<int>(() => throw new AggregateException(new AggregateException(new IOException("disk"))))));
        failing.onFinished(_ => { });
        var cancelled = Request.Create(Task.FromCanceled(new CancellationToken(true))).onFinished(_ => { });
        Assert.True(game.StepUntil(() => failing.IsFinished && cancelled.IsFinished));
        Assert.IsType<IOException>(failing.Exception);
        Assert.Equal(0, failing.Result);
        Assert.False(failing.IsSucceeded);
        Assert.IsType<TaskCanceledException>(cancelled.Exception);
        Assert.Equal("Task cancelled by user", cancelled.Exception!.Message);
        // Cancellation of the task is reported as a failure carrying a TaskCanceledException, and
        // IsCanceled stays false.
        Assert.False(cancelled.IsCanceled);
    }

    [Fact]
    public void ATimeOutWinsOverASlowTaskAndTheTaskChangesNothingLater()
    {
        using var game = new Game(0.02f);
        var gate = new TaskCompletionSource<int>();
        var calls = 0;
        var request = Request<int>.Create(gate.Task).TimeOut(0.2f).onFinished(_ => calls++);
        Assert.True(game.StepUntil(() => request.IsFinished));
        Assert.IsType<TimeoutException>(request.Exception);
        Assert.Equal("Request timed out", request.Exception!.Message);
        // The task now ends after the timeout has been delivered. Frames are stepped before and
        // after the sleep so that a late result has every chance to arrive; Result must stay 0 and
        // not become 5.
        gate.SetResult(5);
        game.Step(5);
        Thread.Sleep(20);
        game.Step(5);
        Assert.Equal(1, calls);
        Assert.Equal(0, request.Result);
    }

    [Fact]
    public void ATaskThatEndsFirstWinsAndTheTimerChangesNothingLater()
    {
        using var game = new Game(0.02f);
        var calls = 0;
        var request = Request<int>.Create(Task.FromResult(3)).TimeOut(0.15f).onFinished(_ => calls++);
        Assert.True(game.StepUntil(() => request.IsFinished));
        // Sleeps past the 0.15 s timer, then steps frames that would deliver a late timeout.
        Thread.Sleep(250);
        game.Step(3);
        Assert.True(request.IsSucceeded);
        Assert.Equal(3, request.Result);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InitialTimerStartsWithTheRequestAndRestartsOrCancelReplaceIt()
    {
        using var game = new Game(0.02f);
        // This request has no task, so the timer is the one thing that can end it.
        var started = new Request(0.15f);
        Assert.False(started.IsStarted);
        started.onFinished(_ => { });
        Assert.True(game.StepUntil(() => started.IsFinished));
        Assert.Equal("Request timed out", started.Exception!.Message);

        // TimeOut arms a timer without any finish action, and each call replaces the timer before
        // it. If a 0.1 s timer survived, the request would end far too early. The clock starts
        // just after the last timer, hence the limit of 0.55 s and not 0.6 s.
        var restarted = new Request().TimeOut(0.1f).TimeOut(0.1f).TimeOut(0.6f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(game.StepUntil(() => restarted.IsFinished));
        Assert.True(clock.Elapsed.TotalSeconds >= 0.55, $"finished after {clock.Elapsed.TotalSeconds:0.00}s");

        var cancelled = new Request().TimeOut(0.1f).TimeOut(0.1f);
        cancelled.CancelTimer();
        // StepUntil returning false is the expected result: 0.4 s pass, four times the cancelled
        // timer, and the request is still open.
        Assert.False(game.StepUntil(() => cancelled.IsFinished, timeoutSeconds: 0.4));
    }

    [Fact]
    public void TimeOutOfZeroIsRefusedAndTheRequestStaysAsItWas()
    {
        using var game = new Game();
        var request = new Request();
        // Zero and negative times are refused before the request changes, so it is neither started
        // nor finished afterwards.
        Assert.Equal("TimeOut must greater than Zero", Assert.Throws<ArgumentException>(() => request.TimeOut(0f)).Message);
        Assert.Equal("TimeOut must greater than Zero", Assert.Throws<ArgumentException>(() => request.TimeOut(-1f)).Message);
        Assert.False(request.IsFinished);
        Assert.False(request.IsStarted);
    }

    [Fact]
    public void ReadyMadeOutcomesAndForcedOnesKeepTheFirstOutcome()
    {
        using var game = new Game();
        var seven = Request<int>.Succeed(7);
        var read = 0;
        seven.onFinished(r => read = r.Result);
        Assert.Equal(7, read);
        var calls = 0;
        seven.onFinished(_ => calls++);
        // Forcing success on a request that has already succeeded replaces the value, 7 by 8, but
        // runs no action again. A forced failure after that is ignored completely.
        seven.ForceSucceed(8);
        Assert.Equal(8, seven.Result);
        Assert.Equal(1, calls);
        seven.ForceFail(new InvalidOperationException());
        Assert.True(seven.IsSucceeded);
        Assert.Null(seven.Exception);
        Assert.Equal(1, calls);

        var failed = Request.Fail(new IOException("x"));
        Assert.True(failed.IsFinished);
        Assert.IsType<IOException>(failed.Exception);
        Assert.True(Request.Succeed().IsSucceeded);
    }

    [Fact]
    public void AThrowingFinishActionStopsTheRestAndReachesWhoeverFinished()
    {
        using var game = new Game();
        var request = new Request();
        var later = 0;
        request.onFinished(_ => throw new InvalidOperationException("action")).onFinished(_ => later++);
        // The request is marked finished before its actions run. An exception from an action goes
        // straight to the caller of ForceSucceed, and the actions after it are skipped.
        Assert.Equal("action", Assert.Throws<InvalidOperationException>(request.ForceSucceed).Message);
        Assert.Equal(0, later);
        Assert.True(request.IsFinished);
    }

    [Fact]
    public void StartingOffTheMainThreadFailsAtOnce()
    {
        using var game = new Game();
        Exception? outcome = null;
        // A new thread has no synchronization context, unlike the test thread. The task is already
        // complete, so the exception comes from starting the request. It is recorded inside the
        // thread because an unhandled one there would end the process.
        var worker = new Thread(() =>
        {
            var request = Request.Create(Task.CompletedTask);
            outcome = Record.Exception(() => request.onFinished(_ => { }));
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(outcome);
    }

    [Fact]
    public void ContinueWithMainThreadIsDroppedWhenItsTokenIsCancelledFirst()
    {
        using var game = new Game();
        using var source = new CancellationTokenSource();
        var ran = 0;
        Task.CompletedTask.ContinueWithMainThread(_ => ran++, source.Token);
        // The continuation is queued but no frame has run yet, so cancelling now still drops it.
        source.Cancel();
        game.Step(2);
        Assert.Equal(0, ran);
        Task.FromResult(4).ContinueWithMainThread(t => ran += t.Result);
        // Even a completed task's continuation waits for a frame and does not run inside the call.
        Assert.Equal(0, ran);
        game.Step();
        Assert.Equal(4, ran);
    }

    [Fact]
    public async Task TimeOutAfterFailsWhenTheDelayWinsAndEndsAsTheTaskOtherwise()
    {
        var slow = new TaskCompletionSource<int>();
        var timedOut = await Assert.ThrowsAsync<TimeoutException>(() => slow.Task.TimeOutAfter(0.05f));
        // This is the message of TimeoutException itself, not the "Request timed out" that a
        // Request uses.
        Assert.Equal("The operation has timed out.", timedOut.Message);
        Assert.Equal(9, await Task.FromResult(9).TimeOutAfter(5f));
        // A task that ends first passes on its own result, error or cancellation unchanged,
        // without waiting out the 5 s.
        await Assert.ThrowsAsync<IOException>(() => Task.FromException(new IOException()).TimeOutAfter(5f));
        await Assert.ThrowsAsync<TaskCanceledException>(() => Task.FromCanceled(new CancellationToken(true)).TimeOutAfter(5f));
    }
}
