/*
 * Drives the built scene through a GameFixture: a test queues pointer or key input, steps the game
 * by hand, then reads the scene's references, the preferences, the opened addresses or a file on
 * disk. Input reaches the game only when it is stepped, so each action is followed by a step or a
 * timed wait before anything is asserted. Each scene test builds its own fixture, and only the
 * restart test carries state between two games, through one preference folder. The settings
 * refusals need no game and parse text directly.
 */
using Gyrex.Content.Localization;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>The app shell in the built scene: settings, language, help links, the back key, P and the local file.</summary>
public sealed class ShellSceneTests
{
    /// <summary>
    /// Press and release each get their own step, so the game sees the pointer down in one frame
    /// and up in a later one. The toggle's centre is read at the moment of the call, so its popup
    /// must already be open and at rest.
    /// </summary>
    private static void Tap(GameFixture f, Toggle toggle)
    {
        f.Input.PressPointer(toggle.RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.ReleasePointer();
        f.Game.Step();
    }

    private static void OpenSettings(GameFixture f)
    {
        GameSceneTests.Click(f, "settings");
        // The popup's card is tweened in; the wait lets it come to rest before a tap is aimed at a
        // toggle inside it.
        f.Game.StepSeconds(0.6);
    }

    [Fact]
    public void Music_switched_off_in_the_popup_stays_off_after_a_restart_and_the_first_tap_there_turns_it_on()
    {
        var folder = TempFolder.Create("shell-prefs");
        try
        {
            // The block disposes the first game before the second opens the same folder, so what
            // the second knows comes from the stored preferences.
            using (var f = new GameFixture(prefs: PreferenceStores.Open(folder, new GameLog())))
            {
                f.Game.Step(3);
                Assert.True(f.Refs.Sound.BGM.IsPlaying);
                Assert.False(f.Refs.SettingsPopup.ActiveSelf);
                OpenSettings(f);
                Assert.True(f.Refs.SettingsPopup.ActiveSelf);
                var music = f.Refs.Toggles["music"];
                Assert.True(music.IsOn);

                Tap(f, music);
                Assert.False(music.IsOn);
                Assert.False(f.Refs.Sound.BGM.IsPlaying);
                GameSceneTests.Click(f, "settingsClose");
                f.Game.StepSeconds(0.3);
                Assert.False(f.Refs.SettingsPopup.ActiveSelf);
                f.Game.AssertNoErrors();
            }

            using var again = new GameFixture(prefs: PreferenceStores.Open(folder, new GameLog()));
            again.Game.Step(3);
            // Checked before the settings are opened, so the stored choice must silence the music
            // by itself at start.
            Assert.False(again.Refs.Sound.BGM.IsPlaying);
            Assert.True(again.Refs.Toggles["effects"].IsOn);
            OpenSettings(again);
            var shown = again.Refs.Toggles["music"];
            Assert.False(shown.IsOn);
            // One tap has to flip the switch and start the music; a switch out of step with the
            // stored choice would need two.
            Tap(again, shown);
            Assert.True(shown.IsOn);
            Assert.True(again.Refs.Sound.BGM.IsPlaying);
        }
        finally
        {
            // Runs after the second game is disposed, since its using scope ends with the try
            // block.
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void The_language_choice_switches_every_label_and_the_exit_prompt_and_is_remembered()
    {
        using var f = new GameFixture();
        var table = LocalizationTable.For(f.Game.Engine);
        // Set before the first step, so the scene starts in English whatever the table held.
        table.defaultLanguageID = "English";
        f.Game.Step(3);
        OpenSettings(f);
        Assert.True(f.Refs.Toggles["English"].IsOn);
        Assert.False(f.Refs.Toggles["Japanese"].IsOn);

        Tap(f, f.Refs.Toggles["Japanese"]);
        Assert.Equal("Japanese", table.defaultLanguageID);
        Assert.Equal("Japanese", f.Game.Prefs.GetString("DefaultLocalizedLanguage"));
        Assert.False(f.Refs.Toggles["English"].IsOn);
        var title = f.Refs.Settings.SettingPopupGO.FindChild("Title")!.GetComponent<TextLabel>()!;
        Assert.Equal("設定", title.Text);
        // Tapping the language already chosen keeps it.
        Tap(f, f.Refs.Toggles["Japanese"]);
        Assert.True(f.Refs.Toggles["Japanese"].IsOn);

        GameSceneTests.Click(f, "settingsClose");
        f.Input.TapKey(Key.Escape);
        f.Game.Step();
        // This text is set from code and not by a label injector, so the title's check above does
        // not cover it.
        Assert.Equal("もう一度押すと終了します", f.Refs.Notifications.notiText.Text);
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void The_help_popup_opens_the_two_addresses_of_the_shell_settings_and_closes()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        GameSceneTests.Click(f, "help");
        f.Game.StepSeconds(0.3);
        Assert.True(f.Refs.HelpPopup.Enable);

        GameSceneTests.Click(f, "helpRate");
        GameSceneTests.Click(f, "helpMoreGames");
        var links = ShellSettings.Default.Links;
        // List equality also fixes order and count: each click opens exactly one address.
        Assert.Equal([new Uri(links.RateGame), new Uri(links.MoreGames)], f.Game.OpenedAddresses);

        GameSceneTests.Click(f, "helpClose");
        f.Game.StepSeconds(0.3);
        Assert.False(f.Refs.HelpPopup.Enable);
        Assert.True(f.Refs.HomePanel.Enable);
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void P_pauses_and_resumes_a_run_and_a_back_press_over_the_pause_resumes_without_the_exit_prompt()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        f.Input.TapKey(Key.P);
        f.Game.Step(2);
        // No run has started yet, so P must do nothing on the home screen.
        Assert.False(f.Refs.PausePopup.Enable);

        GameSceneTests.Click(f, "circleMode");
        f.Game.StepSeconds(1.5);
        // While the continue offer covers the field, P is no more able to pause than a click is.
        f.Refs.Continue.isShowContinuePanel = true;
        f.Input.TapKey(Key.P);
        f.Game.Step(2);
        Assert.False(f.Refs.PausePopup.Enable);
        f.Refs.Continue.isShowContinuePanel = false;

        f.Input.TapKey(Key.P);
        f.Game.Step();
        Assert.Equal(0f, f.Game.TimeScale);
        Assert.True(f.Refs.PausePopup.Enable);

        f.Input.TapKey(Key.Escape);
        f.Game.StepSeconds(0.5);
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.False(f.Refs.PausePopup.Enable);
        // Panel and flag are both checked: were the exit armed by this press, another Escape could
        // quit the game.
        Assert.False(f.Refs.Notifications.notiPanel.ActiveSelf);
        Assert.False(f.Refs.Notifications.isPrepareExit);

        f.Input.TapKey(Key.P);
        f.Game.Step(2);
        Assert.True(f.Refs.PausePopup.Enable);
        f.Input.TapKey(Key.P);
        f.Game.Step();
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.False(f.Refs.PausePopup.Enable);
        Assert.False(f.Game.Engine.IsQuitRequested);
    }

    [Fact]
    public void The_local_score_file_is_made_with_0_at_the_first_start()
    {
        using var f = new GameFixture();
        f.Game.Step();
        var path = Path.Combine(f.Game.DataFolder, ShellSettings.Default.LocalFile);
        // The match is exact, so an empty file or a trailing newline fails.
        Assert.Equal("0", File.ReadAllText(path));
        Assert.Equal(0, f.Refs.LocalFile.beforeLoad());
    }

    /// <summary>
    /// The first name climbs out of the data folder, the second enters a subfolder, and the third
    /// case uses a key that is not accepted. The second argument is a fragment the message must
    /// hold, which for the subfolder is the reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "localFile": "../score.txt" }""", "localFile")]
    [InlineData("""{ "localFile": "scores/best.txt" }""", "path separator")]
    [InlineData("""{ "link": { } }""", "link")]
    public void Bad_shell_settings_are_refused_with_the_key_named(string json, string named)
    {
        // Throws demands this exact exception type, and "s.json" is only the name to be quoted in
        // the message, as the text itself is passed in.
        var e = Assert.Throws<InvalidDataException>(() => ShellSettings.Parse(json, "s.json"));
        Assert.Contains("s.json", e.Message);
        Assert.Contains(named, e.Message);
    }
}
