/*
 * Checks how routines advance with frames, wait, nest, stop, fail and allocate. Each test starts
 * iterators on components of its own TestGame and steps the frames by hand. Most iterators append
 * name@frame entries to _events, which the assertions compare with the frames expected. The first
 * part of a routine runs inside StartRoutine, so entries at frame 0 come before any step. xUnit
 * creates a new instance per test, so neither the game nor the list is shared between tests.
 */
using System.Collections;
using Gyrex.Platform.Log;
using Gyrex.Platform.Routines;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, a wait of 0.5 s is five frames, which keeps the expected frame numbers
    /// easy to work out.
    /// </summary>
    private readonly TestGame _game = new(frameSeconds: 0.1);
    private readonly List<string> _events = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The wait comes as a function so that it is created when the routine body runs, not when the
    /// iterator is made.
    /// </summary>
    private IEnumerator WaitThenMark(Func<WaitInstruction> wait, string mark)
    {
        yield return wait();
        _events.Add($"{mark}@{_game.FrameCount}");
    }

    /// <summary>
    /// For the scaled 0.5 s wait, frames 1 and 2 give 0.2 s, the pause gives nothing, and frames 13
    /// to 15 give the remaining 0.3 s. A wait of zero still gives up one frame.
    /// </summary>
    public static TheoryData<string, float, int> WaitsUnderPause() => new()
    {
        // Frames of 0.1 s; the pause covers frames 3..12. Scaled waits stand still, unscaled ones do not.
        { "scaled", 0.5f, 15 },
        { "unscaled", 0.5f, 5 },
        { "scaled", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitsUnderPause))]
    public void Waits_under_time_scale_zero(string clock, float seconds, int expectedFrame)
    {
        var host = _game.Add<Probe>("host");
        host.StartRoutine(WaitThenMark(() => clock == "scaled" ? Wait.Seconds(seconds) : Wait.UnscaledSeconds(seconds), clock));
        // The steps add up to 22 frames, beyond the latest expected frame, 15, so a wait that ends
        // late still leaves an entry to compare.
        _game.Step(2);
        _game.TimeScale = 0f;
        _game.Step(10);
        _game.TimeScale = 1f;
        _game.Step(10);
        Assert.Equal([$"{clock}@{expectedFrame}"], _events);
    }

    /// <summary>
    /// Writes one entry per step and yields after each, so it ends only when resumed after its last
    /// entry: with one step started at frame 0, it writes at 0 and ends at 1.
    /// </summary>
    private IEnumerator Counter(string name, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _events.Add($"{name}{i}@{_game.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// Covers two ways of waiting in turn: on a nested iterator, then on a condition that a tween
    /// sets.
    /// </summary>
    private IEnumerator Outer()
    {
        _events.Add($"outer start@{_game.FrameCount}");
        yield return Counter("inner", 2);
        _events.Add($"outer end@{_game.FrameCount}");
        var condition = false;
        _game.Engine.Tweens.DelayedCall(_game.Scene.Roots[0], 0.3f, () => condition = true);
        yield return Wait.Until(() => condition);
        _events.Add($"until@{_game.FrameCount}");
    }

    [Fact]
    public void First_part_runs_at_once_then_one_frame_per_yield_and_nested_routines_are_awaited()
    {
        var host = _game.Add<Probe>("host");
        host.StartRoutine(Outer());
        _game.Step(8);
        // The inner routine writes in frames 0 and 1 and ends when resumed in frame 2; the outer
        // one goes on in the frame after that, 3.
        Assert.Equal(["outer start@0", "inner0@0", "inner1@1", "outer end@3", "until@6"], _events);
    }

    [Fact]
    public void Stopped_and_ended_handles_are_harmless_and_a_handle_can_be_waited_on()
    {
        var host = _game.Add<Probe>("host");
        var counter = host.StartRoutine(Counter("c", 100));
        var waiter = host.StartRoutine(WaitFor(counter));
        _game.Step(2);
        // Stopping twice, and below stopping an ended handle and a default one, must neither throw
        // nor log an error.
        host.StopRoutine(counter);
        host.StopRoutine(counter);
        Assert.False(counter.IsRunning);
        _game.Step(2);
        // The counter was stopped after frame 2, so its waiter resumes in frame 3: a stopped
        // routine releases those who wait on it just as an ended one does.
        Assert.Equal(["c0@0", "c1@1", "c2@2", "waited@3"], _events);
        Assert.False(waiter.IsRunning);
        host.StopRoutine(waiter);
        host.StopRoutine(default);
        _game.AssertNoErrors();
    }

    private IEnumerator WaitFor(RoutineHandle other)
    {
        yield return other;
        _events.Add($"waited@{_game.FrameCount}");
    }

    [Fact]
    public void A_handle_kept_past_its_routine_never_reaches_the_routine_started_after_it()
    {
        var host = _game.Add<Probe>("host");
        // With a single step this routine writes at frame 0 and ends in frame 1, so it is over
        // before the second one starts.
        var first = host.StartRoutine(Counter("a", 1));
        _game.Step(2);
        // The ended routine's place is taken by the next one started.
        var second = host.StartRoutine(Counter("b", 100));
        // Waiting on a handle whose routine has already ended costs one frame: started at 2, it
        // goes on at 3. It must not wait for the routine that took the place.
        var waiter = host.StartRoutine(WaitFor(first));
        Assert.False(first.IsRunning);
        Assert.NotEqual(first, second);
        // Must do nothing, although the second routine now sits where the first one was; b3 in
        // frame 5 shows that it kept running.
        host.StopRoutine(first);
        _game.Step(3);
        Assert.True(second.IsRunning);
        Assert.Contains("b3@5", _events);
        Assert.Contains("waited@3", _events);
        Assert.False(waiter.IsRunning);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed()
    {
        var deactivated = _game.Add<Probe>("deactivated");
        var destroyed = _game.Add<Probe>("destroyed");
        var disabled = _game.Add<Probe>("disabled");
        var a = deactivated.StartRoutine(Counter("a", 100));
        var b = destroyed.StartRoutine(Counter("b", 100));
        var c = disabled.StartRoutine(Counter("c", 100));
        // Frame 1 gives each counter its second entry, so an entry numbered 2 can only come from
        // after the changes below.
        _game.Step();
        deactivated.GameObject.SetActive(false);
        destroyed.Destroy(destroyed.GameObject);
        disabled.Enabled = false;
        _game.Step();
        // Activating the object again must not revive its routine, which the missing a2 entry
        // shows.
        deactivated.GameObject.SetActive(true);
        _game.Step(2);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Disabling only the component leaves its routines running.
        Assert.True(c.IsRunning);
        Assert.DoesNotContain(_events, e => e.StartsWith("a2"));
        // Destruction waits for the end of the frame, so the destroyed object's routine had that frame.
        Assert.Contains("b2@2", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("b3"));
        Assert.Contains(_events, e => e.StartsWith("c3"));

        deactivated.GameObject.SetActive(false);
        // On an inactive object even the first part, which otherwise runs at once, is not run; the
        // handle returned is already ended and a warning is logged.
        Assert.False(deactivated.StartRoutine(Counter("late", 1)).IsRunning);
        Assert.DoesNotContain(_events, e => e.StartsWith("late"));
        Assert.True(_game.HasLog(LogLevel.Warning, "inactive"));
    }

    /// <summary>
    /// Yields first, so the exception comes out while the game steps a frame and not inside
    /// StartRoutine.
    /// </summary>
    private IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_object_and_others_go_on()
    {
        var bad = _game.Add<Probe>("Shield");
        var good = _game.Add<Probe>("Coin");
        var failing = bad.StartRoutine(Throwing());
        good.StartRoutine(Counter("good", 4));
        _game.Step(4);
        Assert.False(failing.IsRunning);
        Assert.Equal(4, _events.Count(e => e.StartsWith("good")));
        var error = Assert.Single(_game.FindLog(LogLevel.Error, "routine broke"));
        // The log entry's context carries the name of the object that owned the failing routine.
        Assert.Equal("Shield", error.Context);
    }

    [Fact]
    public void An_owner_whose_routines_have_ended_lends_its_list_so_the_next_owner_starts_one_making_nothing()
    {
        // Hosts with no steps of their own, so the frames make nothing but what routines make.
        var first = _game.Add<Host>("first");
        var second = _game.Add<Host>("second");
        var body = new Frames(2);
        // This first run gets one-time allocations out of the way before measuring; after three
        // frames the body has ended and can be started again.
        first.StartRoutine(body);
        _game.Step(3);
        body.Reset();

        // Counts this thread's allocations only. Nothing else that allocates may stand between the
        // two readings, so the assertions come after.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var handle = second.StartRoutine(body);
        _game.Step(3);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.False(handle.IsRunning);
        // Two frames waited, and the step that found its end.
        Assert.Equal(3, body.Steps);
    }

    private sealed class Host : Scenes.Component;

    // A routine body made once and started again, as a game keeps one for a repeated effect.
    private sealed class Frames(int count) : IEnumerator
    {
        public int Steps { get; private set; }

        public object? Current => null;

        /// <summary>
        /// The call that returns false is counted too: with a count of 2 the calls give true, true,
        /// false and Steps ends at 3.
        /// </summary>
        public bool MoveNext() => Steps++ < count;

        /// <summary>
        /// Written by hand because the Reset of an iterator method throws NotSupportedException, so
        /// such an iterator couldn't be started again.
        /// </summary>
        public void Reset() => Steps = 0;
    }
}
