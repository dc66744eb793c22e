/*
 * Checks which keys ask for a fullscreen switch, and that the flipped choice is kept in the
 * preference store. One test feeds a real input system from a scripted source frame by frame; the
 * other passes one in-memory store between switches.
 */
using Gyrex.Platform.Input;
using Gyrex.Platform.Prefs;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class FullscreenSwitchTests
{
    [Theory]
    [InlineData(new[] { Key.F11 }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.Enter }, false)]
    [InlineData(new[] { Key.LeftAlt }, false)]
    [InlineData(new[] { Key.F10 }, false)]
    public void F11_and_Alt_Enter_ask_for_the_switch(Key[] keys, bool isAsked)
    {
        var engine = new Engine();
        var source = new ScriptedInputSource();
        var input = engine.Service<InputSystem>().UseSource(source);
        foreach (var key in keys)
        {
            // The whole chord is down before the frame runs, so Alt and Enter arrive in the same
            // frame.
            source.PressKey(key);
        }
        engine.Frame(1 / 60.0);
        Assert.Equal(isAsked, FullscreenSwitch.IsAsked(input));
        // Held, it asks once.
        engine.Frame(1 / 60.0);
        Assert.False(FullscreenSwitch.IsAsked(input));
    }

    [Fact]
    public void The_choice_is_kept_for_the_next_launch()
    {
        var prefs = new MemoryPreferenceStore();
        var first = new FullscreenSwitch(prefs);
        Assert.False(first.IsWanted);
        first.Flip();
        // A new instance has only the store to learn from.
        Assert.True(new FullscreenSwitch(prefs).IsWanted);
        new FullscreenSwitch(prefs).Flip();
        Assert.False(new FullscreenSwitch(prefs).IsWanted);
    }
}
