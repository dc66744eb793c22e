/*
 * Checks GRoutine's delayed and conditional calls, which run as routines on a host object named
 * "GRoutine" in the scene. Each test creates a Game, schedules an action that raises a counter,
 * and steps frames to see when and how often it ran. Nothing runs until the game is stepped.
 */
using Gyrex.Platform.Log;
using Zolt.Utils;

namespace Zolt.Tests.Utils;

public sealed class GRoutineTests
{
    [Fact]
    public void DelayCallOfZeroRunsOnALaterFrameNotInsideTheCall()
    {
        using var game = new Game();
        var calls = 0;
        GRoutine.DelayCall(0f, () => calls++);
        Assert.Equal(0, calls);
        game.Step();
        Assert.Equal(1, calls);
        game.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayCallWaitsGameTimeAndStandsStillAtTimeScaleZero()
    {
        // Frames of 0.5 s make the 2 s delay end on the fourth running frame: three frames reach
        // 1.5 s, the fourth reaches 2 s. The 20 frames at time scale zero add nothing.
        using var game = new Game(0.5f);
        var calls = 0;
        GRoutine.DelayCall(2f, () => calls++);
        game.Engine.Time.TimeScale = 0f;
        game.Step(20);
        Assert.Equal(0, calls);
        game.Engine.Time.TimeScale = 1f;
        game.Step(3);
        Assert.Equal(0, calls);
        game.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StopPreventsTheActionAndAStoppedHandleStaysHarmless()
    {
        using var game = new Game();
        var calls = 0;
        var handle = GRoutine.DelayCall(0.5f, () => calls++);
        handle.Stop();
        game.Step(5);
        // A second Stop on the same handle must neither throw nor run the action.
        handle.Stop();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void DelayUntilCallsOnceWhenTheConditionHolds()
    {
        using var game = new Game();
        var calls = 0;
        GRoutine.DelayUntil(() => true, () => calls++);
        game.Step();
        Assert.Equal(1, calls);

        var open = false;
        GRoutine.DelayUntil(() => open, () => calls++);
        // The condition is polled while frames run. Once it holds, the action runs a single time,
        // although three more frames follow.
        game.Step(3);
        Assert.Equal(1, calls);
        open = true;
        game.Step(3);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void OneHostNamedAfterTheClassSurvivesSceneLoadsAndIsRebuiltWhenDestroyed()
    {
        using var game = new Game();
        GRoutine.DelayCall(1f, null);
        Assert.Single(game.Engine.Scene.Roots, o => o.Name == "GRoutine");
        // The host has to outlive the load, so the next call finds it and the roots still hold
        // just one.
        game.Engine.LoadScene(_ => { });
        var calls = 0;
        GRoutine.DelayCall(0f, () => calls++);
        game.Step();
        Assert.Equal(1, calls);
        Assert.Single(game.Engine.Scene.Roots, o => o.Name == "GRoutine");

        game.Engine.Scene.Destroy(game.Engine.Scene.Find("GRoutine")!);
        // Steps a frame after the destroy, so the next call meets a host that is gone and has to
        // create another.
        game.Step();
        GRoutine.DelayCall(0f, () => calls++);
        game.Step();
        Assert.Equal(2, calls);
        Assert.Single(game.Engine.Scene.Roots, o => o.Name == "GRoutine");
    }

    [Fact]
    public void AThrowingActionEndsOnlyItsOwnRoutine()
    {
        using var game = new Game();
        var calls = 0;
        GRoutine.DelayCall(0f, () => throw new InvalidOperationException("boom"));
        // Scheduled after the throwing call and due in the same frame, so it shows that the
        // exception is logged as an error without stopping the other routine.
        GRoutine.DelayCall(0f, () => calls++);
        game.Step();
        Assert.Equal(1, calls);
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
