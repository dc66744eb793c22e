using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class InputFieldTests
{
    private const string Smile = "\U0001F600"; // two UTF-16 units

    /// <summary>
    /// A limit of 0 means no limit. The label sits 10 units inside the background, so its text
    /// starts at x = 110 on screen.
    /// </summary>
    private static (UiFixture Ui, InputField Field, List<string> Changes) Field(int limit)
    {
        var ui = new UiFixture();
        var background = ui.ImageBox("field", 100, 100, 600, 120);
        var label = ui.Box("label", 10, 10, 580, 100, background.GameObject).GameObject.AddComponent<TextLabel>();
        var field = background.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        ui.Frame();
        return (ui, field, changes);
    }

    [Fact]
    public void A_click_focuses_the_field_and_typing_goes_to_it_until_a_click_elsewhere()
    {
        var (ui, field, changes) = Field(limit: 0);
        // Typed before the field has focus, so it must be dropped, not kept until the click.
        ui.Input.TypeText("lost");
        ui.Frame();
        Assert.Equal("", field.Text);

        ui.Tap(300, 150);
        Assert.True(field.IsFocused);
        ui.Input.TypeText("ab");
        ui.Frame();
        ui.Input.TapKey(Key.Backspace);
        ui.Frame();
        ui.Input.TypeText("c");
        ui.Frame();
        Assert.Equal("ac", field.Text);
        // Each accepted character is reported by itself, so "ab" typed in one frame gives two
        // entries and the deletion gives a third.
        Assert.Equal(["a", "ab", "a", "ac"], changes);
        Assert.Equal("ac", field.TextComponent!.Text);

        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The field spans x 100 to 700 and y 100 to 220, so this tap lands outside and ends the
        // edit once.
        ui.Tap(900, 1800);
        Assert.False(field.IsFocused);
        Assert.Equal(["ac"], ended);
        ui.Input.TypeText("x");
        ui.Frame();
        Assert.Equal("ac", field.Text);
    }

    [Fact]
    public void The_limit_counts_utf16_units_and_never_splits_a_surrogate_pair()
    {
        var (ui, field, changes) = Field(limit: 5);
        field.ActivateInputField();
        ui.Input.TypeText("ab" + Smile + Smile + "c");
        ui.Frame();
        // a, b, one smile (4 units); the second smile would make 6 and is refused; "c" still fits.
        Assert.Equal("ab" + Smile + "c", field.Text);
        Assert.Equal(5, field.Text.Length);
        // One change each for a, b, the first smile and c; the refused smile raises none.
        Assert.Equal(4, changes.Count);

        ui.Input.TypeText("d");
        ui.Frame();
        // The text is already at 5 units, so "d" is refused without a notification.
        Assert.Equal(4, changes.Count);

        // Backspace twice: "c", then the whole smile.
        ui.Input.TapKey(Key.Backspace);
        ui.Frame(2);
        ui.Input.TapKey(Key.Backspace);
        ui.Frame(2);
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Text_set_from_code_is_cut_at_a_character_boundary_and_reported()
    {
        var (_, field, changes) = Field(limit: 3);
        field.Text = "ab" + Smile;
        // A cut at 3 units would keep half of the smile's pair, so the whole character goes and 2
        // units remain.
        Assert.Equal("ab", field.Text);
        field.Text = "ab";
        // Setting the same text again is no change and adds no second entry.
        Assert.Equal(["ab"], changes);

        field.SetTextWithoutNotify("xyz");
        Assert.Equal("xyz", field.Text);
        Assert.Single(changes);
    }

    [Fact]
    public void Control_characters_are_not_inserted_and_enter_ends_the_edit()
    {
        var (ui, field, _) = Field(limit: 0);
        field.ActivateInputField();
        // The tab, bell, line break and zero-width space are filtered out one by one. The line
        // break does not end the edit, since the "c" after it still arrives; only the Enter key
        // does that.
        ui.Input.TypeText("a\tb\u0007\r\n\u200Bc");
        ui.Frame();
        Assert.Equal("abc", field.Text);

        ui.Input.TapKey(Key.Left);
        ui.Frame();
        ui.Input.TypeText(Smile);
        ui.Frame();
        Assert.Equal("ab" + Smile + "c", field.Text);
        // Left moved the caret from 3 to 2, and the inserted smile carries it on by two units.
        Assert.Equal(4, field.CaretPosition);

        ui.Input.TapKey(Key.Enter);
        ui.Frame();
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_press_inside_the_text_puts_the_caret_at_the_nearest_boundary()
    {
        var (ui, field, _) = Field(limit: 0);
        field.Text = "abcd";
        ui.Frame();
        // The label starts at x = 110; "ab" is 2 × 0.55 × 40 = 44 units wide.
        ui.Tap(110 + 44 + 3, 150);
        Assert.True(field.IsFocused);
        // A character is 22 units wide, so 47 units in is nearer to the boundary at 44 than to the
        // one at 66.
        Assert.Equal(2, field.CaretPosition);
        ui.Input.TypeText("X");
        ui.Frame();
        Assert.Equal("abXcd", field.Text);

        ui.Tap(690, 150);
        // The tap is far right of the text, which ends at 110 + 5 × 22 = 220, so the caret goes to
        // the end.
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void A_text_wider_than_the_field_shows_its_end_until_it_fits_again()
    {
        var (_, field, _) = Field(limit: 0);
        var label = field.TextComponent!;
        label.IsWrapping = false;
        label.Alignment = TextAlignment.MiddleLeft;
        // At 22 units a character this is 880 wide against a label of 580. Right alignment keeps
        // the end in view.
        field.Text = new string('w', 40);
        Assert.Equal(TextAlignment.MiddleRight, label.Alignment);
        field.Text = "short";
        // The alignment set before the overflow comes back, not a fixed default.
        Assert.Equal(TextAlignment.MiddleLeft, label.Alignment);
    }

    [Fact]
    public void A_field_that_is_not_interactable_ignores_focus_and_typing()
    {
        var (ui, field, _) = Field(limit: 0);
        field.Interactable = false;
        // The tap falls inside the field, so only the Interactable flag can keep it from taking
        // focus.
        ui.Tap(300, 150);
        ui.Input.TypeText("no");
        ui.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Theory]
    [InlineData("type", "xy")]
    [InlineData("backspace", "")]
    [InlineData("delete", "")]
    [InlineData("home", "name")]
    [InlineData("end", "name")]
    public void Ctrl_A_selects_the_whole_text_and_the_next_key_replaces_clears_or_leaves_it(string next, string expected)
    {
        var (ui, field, _) = Field(limit: 12);
        field.Text = "name";
        field.ActivateInputField();
        ui.Input.PressKey(Key.LeftControl);
        ui.Input.TapKey(Key.A);
        ui.Frame();
        ui.Input.ReleaseKey(Key.LeftControl);
        ui.Frame();
        Assert.True(field.IsAllSelected);
        switch (next)
        {
            case "type":
                ui.Input.TypeText("xy");
                break;
            case "backspace":
                ui.Input.TapKey(Key.Backspace);
                break;
            case "delete":
                ui.Input.TapKey(Key.Delete);
                break;
            case "home":
                ui.Input.TapKey(Key.Home);
                break;
            default:
                ui.Input.TapKey(Key.End);
                break;
        }
        ui.Frame();
        Assert.Equal(expected, field.Text);
        Assert.False(field.IsAllSelected);
        Assert.Equal(next == "home" ? 0 : expected.Length, field.CaretPosition);
    }

    [Fact]
    public void Enter_submits_the_text_then_ends_the_edit_and_a_plain_A_is_typed()
    {
        var (ui, field, _) = Field(limit: 0);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        ui.Input.TypeText("ok");
        ui.Input.TapKey(Key.A);
        ui.Frame();
        Assert.False(field.IsAllSelected);
        ui.Input.TapKey(Key.Enter);
        ui.Frame();
        Assert.Equal(["ok"], submitted);
        Assert.Equal(["ok"], ended);
        Assert.False(field.IsFocused);
    }
}
