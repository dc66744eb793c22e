/*
 * Checks toggles, toggle groups, button clicks and the event type that carries their
 * notifications. Toggles are changed both from code and by taps at canvas points inside their
 * images, and listeners append what they receive to a list, so order and count are compared as
 * well as the final state. Tests of UiEvent itself need no fixture.
 */
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class ToggleAndEventTests
{
    [Fact]
    public void A_toggle_set_from_code_fires_once_and_not_when_unchanged()
    {
        var ui = new UiFixture();
        var toggle = ui.ImageBox("t", 0, 0, 100, 100).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal([true], seen);

        // Changes the state silently. The tap below then flips false to true, which is why the
        // list gains a second true rather than a false.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.Equal([true], seen);

        ui.Frame();
        ui.Tap(50, 50);
        Assert.Equal([true, true], seen);
    }

    [Fact]
    public void An_exclusive_group_keeps_exactly_one_toggle_on()
    {
        var ui = new UiFixture();
        var group = ui.Box("group", 0, 0, 1080, 200).GameObject.AddComponent<ToggleGroup>();
        var a = ui.ImageBox("a", 0, 0, 100, 100, group.GameObject).GameObject.AddComponent<Toggle>();
        var b = ui.ImageBox("b", 200, 0, 100, 100, group.GameObject).GameObject.AddComponent<Toggle>();
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => events.Add($"b={v}"));
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        ui.Frame();
        // Drops whatever joining the group and the first switch-on reported, so the lists below
        // hold only the change under test.
        events.Clear();

        b.IsOn = true;
        // The old toggle goes off, and says so, before the new one reports that it is on.
        Assert.Equal(["a=False", "b=True"], events);
        Assert.False(a.IsOn);

        // The one that is on cannot be switched off: neither by a tap nor from code.
        events.Clear();
        ui.Tap(250, 50);
        b.IsOn = false;
        Assert.True(b.IsOn);
        Assert.Empty(events);

        ui.Tap(50, 50);
        Assert.Equal(["b=False", "a=True"], events);

        // With this set the last toggle may go off, leaving the group with none on.
        group.AllowSwitchOff = true;
        a.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void The_check_mark_shows_the_state()
    {
        var ui = new UiFixture();
        var toggle = ui.ImageBox("t", 0, 0, 100, 100).GameObject.AddComponent<Toggle>();
        var mark = ui.ImageBox("mark", 10, 10, 80, 80, toggle.GameObject);
        toggle.Checkmark = mark;
        // Assigning the mark applies the current state immediately; no frame is needed.
        Assert.False(mark.Enabled);
        toggle.IsOn = true;
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void Events_call_listeners_in_order_and_survive_changes_made_while_running()
    {
        var e = new UiEvent<int>();
        var calls = new List<string>();
        // Declared before the lambda so that the lambda can capture the variable and remove itself
        // by it.
        Action<int>? self = null;
        self = v =>
        {
            calls.Add($"self{v}");
            e.RemoveListener(self!);
            e.AddListener(v2 => calls.Add($"late{v2}"));
        };
        e.AddListener(v => calls.Add($"first{v}"));
        e.AddListener(self);
        e.AddListener(v => calls.Add($"last{v}"));

        e.Invoke(1);
        // An Invoke runs the listeners registered when it began: the removal skips nobody, and the
        // one added midway waits for the next call.
        Assert.Equal(["first1", "self1", "last1"], calls);
        calls.Clear();
        e.Invoke(2);
        Assert.Equal(["first2", "last2", "late2"], calls);

        var plain = new UiEvent();
        var n = 0;
        Action add = () => n++;
        plain.AddListener(add);
        plain.AddListener(add);
        // Removes one registration out of two, so the Invoke below counts 1, not 0 or 2.
        plain.RemoveListener(add);
        plain.Invoke();
        Assert.Equal(1, n);
        plain.RemoveAllListeners();
        plain.Invoke();
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_next_click_still_works()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("b", 0, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            // Counted before the throw, so a total of 2 shows that the exception neither escaped
            // the frame nor unhooked the listener.
            clicks++;
            if (clicks == 1)
            {
                throw new InvalidOperationException("boom");
            }
        });
        ui.Frame();
        ui.Tap(50, 50);
        ui.Tap(50, 50);
        Assert.Equal(2, clicks);
    }
}
