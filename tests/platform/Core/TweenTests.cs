/*
 * Checks the tweens of a TestGame: end values, easing, loops, delays, cancelling, the end of their
 * objects, and allocation. Each test starts tweens through the engine's Tweener, steps frames of
 * 0.05 s by hand, and then looks at transforms, alpha values or recorded callbacks. A tween moves
 * only when the game steps, so the number of steps decides how much time has passed. xUnit creates
 * a new instance per test, so no tween is carried from one test to another.
 */
using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly TestGame _game = new(frameSeconds: 0.05);

    public void Dispose() => _game.Dispose();

    private Tweener Tweens => _game.Engine.Tweens;

    /// <summary>
    /// The smallest target that AlphaTo can act on. It starts at 1, so fades in these tests begin
    /// there.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.Spring)]
    [InlineData(Ease.BounceOut)]
    public void Every_kind_lands_exactly_on_its_end_value(Ease ease)
    {
        var panel = _game.CreateObject("panel");
        var label = _game.CreateObject("label", panel);
        // The fader sits on the child while the fade is asked of the parent, so the test also
        // shows that AlphaTo reaches children.
        var fader = label.AddComponent<Fader>();
        panel.Transform.LocalPosition = new Vector3(2f, -3f, 1f);
        var last = 0f;
        var completions = 0;
        // Durations such as 0.33 s are no multiple of the 0.05 s frame: the seventh frame stands
        // at 0.35 s, past the end, and the value must still land exactly on its target.
        Tweens.ScaleTo(panel, new Vector3(1.5f, 0.5f, 1f), 0.33f).SetEase(ease).SetOnComplete(() => completions++);
        Tweens.MoveLocalY(panel, 4f, 0.4f).SetEase(ease).SetOnComplete(() => completions++);
        Tweens.AlphaTo(panel, 0f, 0.27f).SetEase(ease).SetOnComplete(() => completions++);
        Tweens.Value(panel, 10f, 20f, 0.5f, v => last = v).SetEase(ease).SetOnComplete(() => completions++);

        // Twenty frames are 1 s, twice the longest duration here.
        _game.Step(20);

        Assert.Equal(new Vector3(1.5f, 0.5f, 1f), panel.Transform.LocalScale);
        // X and Z keep the values set above, since the move changes Y only.
        Assert.Equal(new Vector3(2f, 4f, 1f), panel.Transform.LocalPosition);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(20f, last);
        Assert.Equal(4, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_spring_overshoots_then_settles_and_bounce_out_stays_within_the_range()
    {
        // Steps of a thousandth from 0 to 1, both ends included, so index 800 below stands for t =
        // 0.8.
        var samples = Enumerable.Range(0, 1001).Select(i => i / 1000f).ToArray();
        var spring = samples.Select(t => Easing.Evaluate(Ease.Spring, t)).ToArray();
        var bounce = samples.Select(t => Easing.Evaluate(Ease.BounceOut, t)).ToArray();

        Assert.Equal(0f, spring[0]);
        Assert.Equal(1f, spring[^1], 5);
        // The peak must pass the end value by more than 5 percent, or the curve would hardly count
        // as a spring; from t = 0.8 on it must stay within 2 percent of 1.
        Assert.True(spring.Max() > 1.05f, $"spring peak {spring.Max()}");
        Assert.True(spring[800..].All(v => Math.Abs(v - 1f) < 0.02f), "spring settles near the end");
        Assert.Equal(0f, bounce[0]);
        Assert.Equal(1f, bounce[^1], 5);
        Assert.All(bounce, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_the_given_number_of_times_and_ends_on_the_start()
    {
        var shield = _game.CreateObject("shield");
        var fader = shield.AddComponent<Fader>();
        var minima = 0;
        var wasFalling = false;
        // Matches the fader's starting alpha, so the first frame is compared with the true start.
        var previous = 1f;
        var completed = false;
        Tweens.AlphaTo(shield, 0f, 0.1f).SetLoopPingPong(3).SetOnComplete(() => completed = true);

        for (var i = 0; i < 20; i++)
        {
            _game.Step();
            var isFalling = fader.Alpha < previous;
            // A low point is counted in the first frame that no longer falls after one that did.
            // Asking for the earlier fall keeps the still frames after the end from counting.
            if (wasFalling && !isFalling)
            {
                minima++;
            }
            wasFalling = isFalling;
            previous = fader.Alpha;
        }

        Assert.Equal(3, minima);
        Assert.True(completed);
        Assert.Equal(1f, fader.Alpha);
    }

    [Fact]
    public void Delayed_calls_wait_on_game_time_unless_unscaled_and_start_values_are_read_after_the_delay()
    {
        var host = _game.CreateObject("host");
        var fired = new List<string>();
        Tweens.DelayedCall(host, 0.2f, () => fired.Add("scaled"));
        Tweens.DelayedCall(host, 0.2f, () => fired.Add("unscaled")).SetUnscaledTime(isUnscaled: true);
        Tweens.MoveLocalY(host, 10f, 0.1f).SetDelay(0.3f);
        // Set before any step, so the scaled call and the move's delay gain no time during the
        // next ten frames, while the unscaled call passes its 0.2 s.
        _game.TimeScale = 0f;
        _game.Step(10);
        Assert.Equal(["unscaled"], fired);

        _game.TimeScale = 1f;
        host.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        // This gives 0.25 s of game time: enough for the 0.2 s call, but not for the move's 0.3 s
        // delay.
        _game.Step(5);
        Assert.Equal(["unscaled", "scaled"], fired);
        // The delayed move started from where the object stood when its delay ended.
        Assert.InRange(host.Transform.LocalPosition.Y, 5f, 9.99f);
        // Game time is now 0.5 s, past the 0.4 s that the delay and the move take together.
        _game.Step(5);
        Assert.Equal(10f, host.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Cancelling_one_all_of_an_object_or_all_and_a_stale_handle_never_touches_a_reused_tween()
    {
        var a = _game.CreateObject("a");
        var b = _game.CreateObject("b");
        var calls = new List<string>();
        var first = Tweens.DelayedCall(a, 0.1f, () => calls.Add("first"));
        Tweens.DelayedCall(a, 0.1f, () => calls.Add("a2"));
        Tweens.DelayedCall(b, 0.1f, () => calls.Add("b"));
        first.Cancel();
        // The pool hands the cancelled tween's slot to the next one; the old handle must not reach it.
        var reused = Tweens.DelayedCall(b, 0.1f, () => calls.Add("reused"));
        first.Cancel();
        // If the old handle still reached the slot, this callback would run when the reused tween
        // completes and add an entry to the list compared below.
        first.SetOnComplete(() => calls.Add("hijacked"));
        Assert.True(reused.IsActive);
        // Takes away a2 only; the two calls left belong to the other object.
        Tweens.CancelAll(a);
        _game.Step(3);
        Assert.Equal(["b", "reused"], calls);

        Tweens.DelayedCall(a, 0.1f, () => calls.Add("late a"));
        Tweens.DelayedCall(b, 0.1f, () => calls.Add("late b"));
        Tweens.CancelAll();
        _game.Step(3);
        // The count stays at the two entries from before, so neither late call ran.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Tweens_end_with_their_object_and_a_throwing_completion_is_logged()
    {
        var doomed = _game.CreateObject("doomed");
        var other = _game.CreateObject("Toast");
        var calls = 0;
        Tweens.DelayedCall(doomed, 0.2f, () => calls++);
        Tweens.ScaleTo(doomed, Vector3.Zero, 0.2f);
        Tweens.DelayedCall(other, 0.1f, () => throw new InvalidOperationException("toast failed"));
        // Asked before the first step; the object's tweens still get that one frame.
        _game.Scene.Destroy(doomed);
        _game.Step();
        // It had the frame in which destruction was asked, and nothing after.
        var scaleAtDestruction = doomed.Transform.LocalScale;
        // Together with the step above this makes 0.3 s, so the 0.2 s call would have run had it
        // outlived its object.
        _game.Step(5);

        Assert.Equal(0, calls);
        // One frame is a quarter of the 0.2 s, and with no ease set the scale goes a quarter of
        // the way from 1 to 0: 0.75.
        Assert.Equal(new Vector3(0.75f), scaleAtDestruction);
        Assert.Equal(scaleAtDestruction, doomed.Transform.LocalScale);
        // The tween whose completion threw must be gone too, not kept and tried again.
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal("Toast", Assert.Single(_game.FindLog(LogLevel.Error, "toast failed")).Context);
    }

    [Fact]
    public void An_endless_ping_pong_keeps_pulsing_between_its_ends_until_cancelled()
    {
        var badge = _game.CreateObject("badge");
        var pulse = Tweens.ScaleTo(badge, new Vector3(1.2f), 0.4f).SetLoopPingPong();
        var completed = false;
        pulse.SetOnComplete(() => completed = true);
        // Both starting values lie beyond the range of 1 to 1.2 on the far side, so the first
        // frame replaces them.
        var largest = 0f;
        var smallest = 2f;
        // 400 frames are 20 s, fifty times the tween's duration, so a loop that ended by itself
        // would show.
        for (var i = 0; i < 400; i++)
        {
            _game.Step();
            largest = Math.Max(largest, badge.Transform.LocalScale.X);
            smallest = Math.Min(smallest, badge.Transform.LocalScale.X);
        }
        Assert.True(pulse.IsActive);
        Assert.False(completed);
        Assert.Equal(1.2f, largest, 3);
        Assert.Equal(1f, smallest, 3);
        // A huge count is not an overflow.
        var huge = Tweens.ScaleTo(badge, Vector3.One, 0.1f).SetLoopPingPong(int.MaxValue);
        // Half a second is five times the tween's duration, long enough for a count that had
        // wrapped round to end the loop.
        _game.Step(10);
        Assert.True(huge.IsActive);
        // Ends both tweens on the badge, the endless one and the counted one.
        Tweens.CancelAll(badge);
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void Tweens_reserved_ahead_all_run_at_once_without_making_any()
    {
        var spikes = new GameObject[40];
        for (var i = 0; i < spikes.Length; i++)
        {
            spikes[i] = _game.CreateObject("spike");
        }
        // One tween is run to its end first, so that what is allocated on first use falls outside
        // the measurement.
        Tweens.MoveLocalY(spikes[0], 1f, 0.2f);
        _game.Step(5);
        // Must come before the first reading, since making the tweens ahead is itself what
        // allocates.
        Tweens.Reserve(spikes.Length);

        // Counts this thread only, and covers both starting the tweens and running them to their
        // end; the assertions wait until after the second reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var spike in spikes)
        {
            Tweens.MoveLocalY(spike, 2f, 0.2f);
        }
        _game.Step(5);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.All(spikes, s => Assert.Equal(2f, s.Transform.LocalPosition.Y));
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
