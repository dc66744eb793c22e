/*
 * Checks that frame systems run by their phase and their order within it, not by when they were
 * added. Placed and Hook write their names to a list as they run, and the tests compare that list
 * after a single frame. The second test does the same around the engine's own input, gesture and
 * UI systems.
 */
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Core;

public sealed class FrameSystemTests
{
    private sealed class Placed(string name, FramePhase phase, int order, List<string> runs) : IPlacedFrameSystem
    {
        public FramePhase Phase => phase;

        public int OrderInPhase => order;

        public void RunPhase(FramePhase p) => runs.Add(name);
    }

    /// <summary>
    /// Names no place of its own, so its phase is given when it is added. In that phase it runs
    /// after the placed systems, even if it was added first.
    /// </summary>
    private sealed class Hook(string name, List<string> runs) : IFrameSystem
    {
        public void RunPhase(FramePhase p) => runs.Add(name);
    }

    [Fact]
    public void Systems_run_at_their_declared_place_whatever_order_they_were_added_in()
    {
        var engine = new Engine();
        var runs = new List<string>();
        engine.AddSystem(FramePhase.Input, new Hook("hook", runs));
        engine.AddSystem(new Placed("late", FramePhase.Input, 300, runs));
        engine.AddSystem(new Placed("early", FramePhase.Input, 10, runs));
        engine.AddSystem(new Placed("render", FramePhase.Render, 0, runs));
        engine.AddSystem(new Placed("also early", FramePhase.Input, 10, runs));
        engine.Frame(1 / 60.0);
        // The two systems at order 10 keep the order they were added in, 300 follows, then the
        // hook, and Render comes after Input.
        Assert.Equal(["early", "also early", "late", "hook", "render"], runs);
    }

    [Fact]
    public void Asking_for_the_ui_before_its_input_still_reads_input_first_and_gestures_before_ui()
    {
        var engine = new Engine();
        var runs = new List<string>();
        // The services are asked for in the reverse of the order in which they must run.
        var events = engine.Service<EventSystem>();
        var gestures = engine.Service<GestureRecognizer>();
        var input = engine.Service<InputSystem>();
        Assert.Same(input, engine.Service<InputSystem>());
        Assert.Same(events, engine.Service<EventSystem>());
        engine.AddSystem(new Placed("before gestures", FramePhase.Input, FrameOrder.Gestures - 1, runs));
        engine.AddSystem(new Placed("after ui", FramePhase.Input, FrameOrder.UiEvents + 1, runs));
        var source = new ScriptedInputSource();
        input.UseSource(source);
        // The touch is waiting before the only frame begins, so a correct order reports it within
        // that frame.
        source.BeginTouch(0, new System.Numerics.Vector2(10f, 10f));
        var started = 0;
        gestures.TouchStarted += _ => started++;
        engine.Frame(1 / 60.0);
        Assert.Equal(["before gestures", "after ui"], runs);
        // Had the recognizer run before input was read, the touch would show a frame late.
        Assert.Equal(1, started);
    }
}
