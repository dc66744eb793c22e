/*
 * Drives the name popup through a save and then a cancel, with typed keys only once the field is
 * active. The second half relies on the first: the cancelled edit must leave the name saved before
 * it.
 */
using Gyrex.Platform.Input;

namespace Gyrex.Content.Tests;

/// <summary>The name popup at the keyboard: Enter saves, Escape closes without saving, and the counter counts what shows.</summary>
public sealed class NamePopupTests
{
    /// <summary>
    /// One visible character but two UTF-16 units: "Zoe" with it has a Length of 5, while the
    /// counter must say 4.
    /// </summary>
    private const string Thumb = "\U0001F44D";

    [Fact]
    public void Enter_saves_the_typed_name_Escape_cancels_and_an_emoji_counts_as_one()
    {
        using var f = new GameFixture();
        var r = f.Refs;
        f.Game.StepSeconds(0.5);
        var counter = r.Profile.countCharacters;
        Assert.Equal("9/12", counter.Text);

        Open(f);
        // Control+A selects the old name, so that the typing replaces it instead of adding to it.
        // Control is released only after a step, so the game sees both keys together.
        f.Input.PressKey(Key.LeftControl);
        f.Input.TapKey(Key.A);
        f.Game.Step();
        f.Input.ReleaseKey(Key.LeftControl);
        f.Input.TypeText("Zoe" + Thumb);
        f.Game.Step(2);
        Assert.Equal("Zoe" + Thumb, r.NameField.Text);
        Assert.Equal("4/12", counter.Text);
        f.Input.TapKey(Key.Enter);
        f.Game.StepSeconds(0.5);
        Assert.Equal("Zoe" + Thumb, f.Game.Prefs.GetString("PlayerName"));
        Assert.Equal("Zoe" + Thumb, r.WelcomeName.Text);
        Assert.False(r.Profile.inforPopup.ActiveSelf);

        Open(f);
        f.Input.TypeText("x");
        f.Game.Step(2);
        f.Input.TapKey(Key.Escape);
        f.Game.StepSeconds(0.5);
        Assert.False(r.Profile.inforPopup.ActiveSelf);
        Assert.Equal("Zoe" + Thumb, f.Game.Prefs.GetString("PlayerName"));
        // Escape also starts the exit prompt on the home screen, so the popup must keep this press
        // to itself.
        Assert.False(r.Notifications.isPrepareExit);
        f.Game.AssertNoErrors();
    }

    /// <summary>
    /// Waits for the popup to open before activating the field, then steps once so that the field
    /// is ready for typing.
    /// </summary>
    private static void Open(GameFixture f)
    {
        GameSceneTests.Click(f, "profile");
        f.Game.StepSeconds(0.6);
        f.Refs.NameField.ActivateInputField();
        f.Game.Step();
    }
}
