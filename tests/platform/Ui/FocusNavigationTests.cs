using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class FocusNavigationTests
{
    /// <summary>A two-by-two grid of buttons with a wide, lower one under it; each click is written down by name.</summary>
    private sealed class Grid
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Clicks = [];
        public readonly Button TopLeft, TopRight, BottomLeft, BottomRight, Wide;

        public Grid()
        {
            TopLeft = Add("top-left", 100, 1400, 300, 200);
            TopRight = Add("top-right", 600, 1400, 300, 200);
            BottomLeft = Add("bottom-left", 100, 1000, 300, 200);
            BottomRight = Add("bottom-right", 600, 1000, 300, 200);
            Wide = Add("wide", 100, 600, 800, 70);
            Ui.Frame();
        }

        public Button Add(string name, float x, float y, float w, float h, Scenes.GameObject? parent = null)
        {
            var b = Ui.ButtonBox(name, x, y, w, h, parent);
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public string? Shown => Ui.Events.ShownFocus?.GameObject.Name;

        public void Key(Key key)
        {
            Ui.Input.TapKey(key);
            Ui.Frame(2);
        }

        public void Pad(PadButton button)
        {
            Ui.Input.TapPadButton(button);
            Ui.Frame(2);
        }
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_largest_control_and_later_keys_move_and_press_it()
    {
        var g = new Grid();
        // First in reading order, yet small: a corner control is not where the focus starts.
        g.Add("exit", 20, 1800, 60, 60);
        g.Ui.Frame();
        Assert.Null(g.Shown);

        g.Key(Key.Down);
        Assert.Equal("top-left", g.Shown);

        g.Key(Key.Up);
        Assert.Equal("exit", g.Shown);
        g.Key(Key.Down);
        Assert.Equal("top-left", g.Shown);
        g.Key(Key.Right);
        Assert.Equal("top-right", g.Shown);
        // Right of the right column: nothing there, so the focus stays.
        g.Key(Key.Right);
        Assert.Equal("top-right", g.Shown);
        g.Key(Key.Down);
        Assert.Equal("bottom-right", g.Shown);
        // Down from the right column lands on the wide control below, not back in the grid.
        g.Key(Key.Down);
        Assert.Equal("wide", g.Shown);
        // Nothing further that way: the focus stays.
        g.Key(Key.Down);
        Assert.Equal("wide", g.Shown);
        Assert.Empty(g.Clicks);

        g.Key(Key.Enter);
        Assert.Equal(["wide"], g.Clicks);
    }

    [Fact]
    public void The_pad_moves_and_presses_the_focus_as_the_keys_do_and_tab_walks_reading_order()
    {
        var g = new Grid();
        g.Pad(PadButton.DPadRight);
        Assert.Equal("top-left", g.Shown);
        g.Pad(PadButton.DPadDown);
        Assert.Equal("bottom-left", g.Shown);
        g.Pad(PadButton.A);
        Assert.Equal(["bottom-left"], g.Clicks);

        // Tab from the bottom-left: bottom-right, wide, then round to the top.
        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            g.Key(Key.Tab);
            seen.Add(g.Shown);
        }
        Assert.Equal(["bottom-right", "wide", "top-left"], seen);
        g.Ui.Input.PressKey(Key.LeftShift);
        g.Key(Key.Tab);
        Assert.Equal("wide", g.Shown);
    }

    [Fact]
    public void A_stick_held_steps_once_then_repeats_after_a_pause_and_a_gentle_lean_does_nothing()
    {
        var g = new Grid();
        g.Key(Key.Tab);
        Assert.Equal("top-left", g.Shown);

        g.Ui.Input.LeftStick = new Vector2(0f, -0.4f);
        g.Ui.Frame(60);
        Assert.Equal("top-left", g.Shown);

        g.Ui.Input.LeftStick = new Vector2(0.1f, -1f);
        g.Ui.Frame();
        Assert.Equal("bottom-left", g.Shown);
        // Held for less than the repeat pause: still one step.
        g.Ui.Frame((int)(HeldStep.FirstRepeat * 60) - 3);
        Assert.Equal("bottom-left", g.Shown);
        g.Ui.Frame(6);
        Assert.Equal("wide", g.Shown);
    }

    [Fact]
    public void Focus_reaches_only_what_a_click_could_and_leaves_a_control_a_popup_covers()
    {
        var g = new Grid();
        g.BottomRight.Interactable = false;
        g.Key(Key.Tab);
        g.Key(Key.Tab);
        Assert.Equal("top-right", g.Shown);
        g.Key(Key.Tab);
        Assert.Equal("bottom-left", g.Shown);

        // A popup over everything: a full-screen dimming layer that takes touches, and one button on it.
        var dim = g.Ui.ImageBox("dim", 0, 0, 1080, 1920);
        g.Add("close", 400, 800, 280, 160, dim.GameObject);
        g.Ui.Frame();
        Assert.Equal("close", g.Shown);
        g.Key(Key.Up);
        g.Key(Key.Left);
        Assert.Equal("close", g.Shown);
        g.Key(Key.Enter);
        Assert.Equal(["close"], g.Clicks);

        dim.GameObject.SetActive(false);
        g.Ui.Frame();
        Assert.Equal("top-left", g.Shown);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_the_next_key_shows_it_on_the_pressed_control()
    {
        var g = new Grid();
        g.Key(Key.Tab);
        Assert.Equal("top-left", g.Shown);
        g.Ui.Tap(700, 1050);
        Assert.Null(g.Shown);
        Assert.Equal(["bottom-right"], g.Clicks);
        g.Key(Key.Up);
        Assert.Equal("bottom-right", g.Shown);
    }

    [Fact]
    public void Switched_off_navigation_neither_moves_nor_presses_nor_shows_the_focus()
    {
        var g = new Grid();
        g.Key(Key.Tab);
        g.Ui.Events.IsNavigationEnabled = false;
        Assert.Null(g.Shown);
        g.Key(Key.Down);
        g.Key(Key.Enter);
        g.Pad(PadButton.A);
        Assert.Empty(g.Clicks);
        g.Ui.Events.IsNavigationEnabled = true;
        Assert.Equal("top-left", g.Shown);
    }

    [Fact]
    public void A_text_field_keeps_its_editing_keys_and_the_focus_takes_the_keyboard_off_it_when_it_moves()
    {
        var g = new Grid();
        var field = g.Ui.ImageBox("field", 100, 1700, 800, 120).GameObject.AddComponent<InputField>();
        field.Text = "ab";
        g.Ui.Frame();
        g.Key(Key.Tab);
        Assert.Equal("field", g.Shown);
        g.Key(Key.Enter);
        Assert.True(field.IsFocused);

        field.CaretPosition = 2;
        g.Key(Key.Left);
        Assert.Equal(("field", 1), (g.Shown, field.CaretPosition));
        // Enter ends the edit and presses nothing.
        g.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("field", g.Shown);

        g.Key(Key.Enter);
        Assert.True(field.IsFocused);
        g.Key(Key.Down);
        Assert.Equal("top-left", g.Shown);
        Assert.False(field.IsFocused);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void Focus_walks_down_a_scroll_view_past_its_fold_and_the_view_scrolls_each_row_into_sight()
    {
        // A 400x500 viewport at (100, 100) over a column of ten 100-unit rows, 150 apart from its top.
        var ui = new UiFixture();
        var view = ui.ImageBox("view", 100, 100, 400, 500);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        var content = ui.Box("content", 0, 0, 0, 1500, view.GameObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1500);
        scroll.Content = content;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            rows.Add(ui.ButtonBox($"row{i}", 50, 1500 - 25 - 100 - (i * 150), 300, 100, content.GameObject));
        }
        ui.Frame();

        ui.Input.TapKey(Key.Tab);
        ui.Frame(2);
        Assert.Equal("row0", ui.Events.ShownFocus?.GameObject.Name);
        for (var i = 1; i < 10; i++)
        {
            ui.Input.TapKey(Key.Down);
            ui.Frame(2);
            Assert.Equal($"row{i}", ui.Events.ShownFocus?.GameObject.Name);
            var row = rows[i].RectTransform.ScreenRect;
            Assert.True(row.Y >= 100f - 0.5f && row.YMax <= 600f + 0.5f, $"row{i} at {row.Y}..{row.YMax}, the view shows 100..600");
        }

        ui.Input.TapKey(Key.Up);
        ui.Frame(2);
        Assert.Equal("row8", ui.Events.ShownFocus?.GameObject.Name);
    }

    [Fact]
    public void Toggles_flip_on_a_press_of_the_focus()
    {
        var ui = new UiFixture();
        var toggle = ui.ImageBox("t", 0, 0, 100, 100).GameObject.AddComponent<Toggle>();
        ui.Frame();
        ui.Input.TapPadButton(PadButton.A);
        ui.Frame(2);
        Assert.False(toggle.IsOn);
        ui.Input.TapPadButton(PadButton.A);
        ui.Frame(2);
        Assert.True(toggle.IsOn);
    }
}
