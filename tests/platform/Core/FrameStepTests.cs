/*
 * Checks which steps the scene calls on components and in what order, using small types that each
 * override different steps and write to one journal.
 */
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Core;

public sealed class FrameStepTests
{
    /// <summary>
    /// Static because the game creates the components and hands them no journal. The test clears it
    /// before use.
    /// </summary>
    private static readonly List<string> s_journal = [];

    private class Stepper : Component
    {
        protected internal override void Update() => s_journal.Add(Name + ".Update");
    }

    // The step comes from a base class, not the type itself.
    private sealed class InheritsItsStep : Stepper
    {
    }

    private sealed class LateOnly : Component
    {
        protected internal override void Start() => s_journal.Add(Name + ".Start");

        protected internal override void LateUpdate() => s_journal.Add(Name + ".LateUpdate");
    }

    private sealed class Idle : Component
    {
        protected internal override void Start() => s_journal.Add(Name + ".Start");
    }

    [Fact]
    public void Only_the_steps_a_type_has_are_run_in_joining_order_and_a_leaver_rejoins_at_the_end()
    {
        using var game = new TestGame();
        s_journal.Clear();
        var a = game.Add<Stepper>("a");
        game.Add<Idle>("idle");
        game.Add<LateOnly>("late");
        game.Add<InheritsItsStep>("b");
        game.Step();
        // All starts come before the first update, and all updates before the first late update,
        // so "a" follows the two starts though it was added first.
        Assert.Equal(["idle.Start", "late.Start", "a.Update", "b.Update", "late.LateUpdate"], s_journal);

        s_journal.Clear();
        // Leaving and rejoining puts "a" behind "b" in the next frame.
        a.Enabled = false;
        a.Enabled = true;
        game.Step();
        Assert.Equal(["b.Update", "a.Update", "late.LateUpdate"], s_journal);
        // Idle has no step in each frame but still counts as live.
        Assert.Equal(4, game.Scene.LiveComponentCount);
    }
}
