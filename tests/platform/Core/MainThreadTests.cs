/*
 * Checks that work posted to the engine's main thread, and code resumed after an await, runs on
 * the thread that steps the game. Both tests step a TestGame by hand, so queued work gets its turn
 * inside a frame. A list or flag captured by the lambdas carries the outcome back to the
 * assertions.
 */
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Work_from_other_threads_and_await_continuations_run_on_the_main_thread_in_a_later_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread, long Frame)>();
        _game.Add<Probe>("requester", p => p.On["Start"] = _ => Continue());

        async void Continue()
        {
            // The await is reached on the main thread and resumes through the context captured
            // there; without one, the next line would run on a pool thread.
            await Task.Run(() => Thread.Sleep(20));
            seen.Add(("continuation", Environment.CurrentManagedThreadId, _game.FrameCount));
        }

        var worker = new Thread(() => _game.Engine.MainThread.Post(() =>
            seen.Add(("posted", Environment.CurrentManagedThreadId, _game.FrameCount))));
        worker.Start();
        // Join guarantees the post is queued before stepping begins; the awaited task may end
        // several frames later, hence the count of 2 below.
        worker.Join();
        _game.StepUntil(() => seen.Count == 2);

        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        Assert.All(seen, s => Assert.True(s.Frame >= 1));
    }

    [Fact]
    public void A_throwing_posted_action_is_logged_and_the_queue_goes_on()
    {
        var ran = false;
        _game.Engine.MainThread.Post(() => throw new InvalidOperationException("sdk event failed"));
        _game.Engine.MainThread.Post(() => ran = true);
        _game.Step();
        Assert.True(ran);
        Assert.True(_game.HasLog(LogLevel.Error, "sdk event failed"));
    }
}
