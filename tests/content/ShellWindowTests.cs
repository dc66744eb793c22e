using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Localization;
using Gyrex.Content.Screens;
using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// The app shell in a real window under a virtual display, worked by key and button presses sent
/// through the display as a person's would be: the mouse's back button, the settings popup with
/// its music switch and languages, the help popup, then Escape twice, which ends the run; then a
/// second launch on the same preferences, which finds the music off. The popups are saved as
/// pictures in both languages (their folder is printed).
/// </summary>
public sealed class ShellWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact(NeedsInputInjection = true)]
    public void Escape_twice_quits_with_code_0_after_the_prompt_and_music_switched_off_stays_off_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-tests", $"shell-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var prefsFolder = TempFolder.Create("shell-window-prefs");
        try
        {
            using var display = XvfbDisplay.Start();
            using var x = XTestInput.Open();
            var first = Session(x, folder, prefsFolder, isRestart: false);
            // Off, on, and off again: the last one is what the next launch must find.
            Assert.Equal(["Stop", "Play", "Stop"], first.MusicCalls);

            var again = Session(x, folder, prefsFolder, isRestart: true);
            Assert.Empty(again.MusicCalls);
        }
        finally
        {
            TempFolder.Delete(prefsFolder);
        }
        Console.WriteLine($"Screenshots of the app shell: {folder}");

        var off = Read(folder, "settings-en");
        // Knob left, track dark: music off. Knob right, track lit: effects on.
        AssertNear(off, CanvasPixel(295f, 230f), Palette.ButtonSecondary, "music switch, off");
        AssertNear(off, CanvasPixel(165f, 80f), Palette.ButtonPrimary, "effects switch, on");
        // Toward the plates' outer ends, clear of their names and of the ring a tap leaves.
        AssertNear(off, CanvasPixel(-290f, -180f), Palette.ButtonPrimary, "the chosen language, English");
        AssertNear(Read(folder, "settings-ja"), CanvasPixel(290f, -180f), Palette.ButtonPrimary, "the chosen language, Japanese");
        foreach (var help in new[] { "help-en", "help-ja" })
        {
            AssertNear(Read(folder, help), CanvasPixel(230f, -90f), Palette.ButtonPrimary, help + " rate control");
        }
        AssertNear(Read(folder, "settings-restart"), CanvasPixel(295f, 230f), Palette.ButtonSecondary, "music switch after the restart, off");
        var toast = Read(folder, "toast");
        AssertNear(toast, CanvasPixel(370f, -720f), NotificationLayer.ToastPlate, "the exit prompt's plate");
        Assert.True(BrightPixels(toast, CanvasPixel(-300f, -700f), CanvasPixel(300f, -740f)) > 200, "the exit prompt's text");
    }

    /// <summary>One launch of the game in the window, on preferences kept in <paramref name="prefsFolder"/>; ends with Escape twice.</summary>
    private static Hand Session(XTestInput x, string folder, string prefsFolder, bool isRestart)
    {
        using var game = new TestGame(seed: 5, prefs: PreferenceStores.Open(prefsFolder, new GameLog()));
        if (!isRestart)
        {
            game.Prefs.SetString("DefaultLocalizedLanguage", "English");
        }
        GameSystems.Install(game.Engine, Tunables.Default);
        GameSceneRefs refs = null!;
        game.Build(scene => refs = GameScene.Build(scene));
        var hand = new Hand(game.Engine, refs, x, folder, isRestart);
        game.Engine.AddSystem(FramePhase.BeginFrame, hand);
        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Width = Width,
            Height = Height,
            // A guard only: the second Escape ends the run long before.
            Frames = 4000,
            IsMuted = true,
            TargetFps = 60,
            FixedFrameTime = 1.0 / 60.0,
            ScreenshotNow = hand.TakeShotRequest,
        });

        Assert.Equal(0, code);
        Assert.True(hand.Stage == "second escape" && game.Engine.IsQuitRequested, $"the run ended at '{hand.Stage}' after {game.FrameCount} frames");
        Assert.True(game.HasLog(LogLevel.Debug, "XXXXX Quit application"));
        game.AssertNoErrors();
        Assert.Equal(1, game.Prefs.GetInt("bgmSound", -1));
        Assert.False(refs.Toggles["music"].IsOn);
        Assert.False(refs.Sound.BGM.IsPlaying);
        Assert.True(refs.Toggles["effects"].IsOn);
        return hand;
    }

    /// <summary>
    /// The player's hand, one stage at a time: each stage waits for the screen to settle, then
    /// moves the real pointer, presses a real button or key, or asks for a picture.
    /// </summary>
    private sealed class Hand(Engine engine, GameSceneRefs refs, XTestInput x, string folder, bool isRestart) : XHandScript(engine, x, folder)
    {
        private readonly GameSceneRefs _refs = refs;

        /// <summary>What the audio backend was asked to do with the music while the hand worked the settings.</summary>
        public List<string> MusicCalls { get; private set; } = [];

        protected override IEnumerable<Func<bool>> Steps() => isRestart ? RestartScript() : Script();

        private IEnumerable<Func<bool>> Script()
        {
            foreach (var wait in Home())
            {
                yield return wait;
            }

            // The mouse's back button opens the exit window as Escape does; it is let to run out.
            Stage = "mouse back button";
            X.Button(XTestInput.BackButton, isDown: true);
            yield return () => _refs.Notifications.isPrepareExit;
            X.Button(XTestInput.BackButton, isDown: false);
            yield return () => !_refs.Notifications.isPrepareExit && !_refs.Notifications.notiPanel.ActiveSelf;

            Stage = "settings";
            foreach (var wait in OpenSettings())
            {
                yield return wait;
            }
            var audio = (SilentAudioBackend)Engine.Service<AudioSystem>().Backend;
            var callsBefore = audio.Calls.Count;
            foreach (var wait in Click(_refs.Toggles["music"].RectTransform))
            {
                yield return wait;
            }
            yield return () => !_refs.Sound.BGM.IsPlaying;
            yield return Frames(15);
            Shot("settings-en");
            yield return Frames(1);
            foreach (var wait in Click(_refs.Toggles["music"].RectTransform))
            {
                yield return wait;
            }
            yield return () => _refs.Sound.BGM.IsPlaying;

            Stage = "Japanese";
            foreach (var wait in Click(_refs.Toggles["Japanese"].RectTransform))
            {
                yield return wait;
            }
            yield return () => LocalizationTable.For(Engine).defaultLanguageID == "Japanese";
            yield return Frames(5);
            Shot("settings-ja");
            yield return Frames(1);
            foreach (var wait in CloseSettings())
            {
                yield return wait;
            }
            foreach (var wait in HelpShot("help-ja"))
            {
                yield return wait;
            }

            Stage = "English";
            foreach (var wait in OpenSettings())
            {
                yield return wait;
            }
            foreach (var wait in Click(_refs.Toggles["English"].RectTransform))
            {
                yield return wait;
            }
            yield return () => LocalizationTable.For(Engine).defaultLanguageID == "English";
            foreach (var wait in Click(_refs.Toggles["music"].RectTransform))
            {
                yield return wait;
            }
            yield return () => !_refs.Sound.BGM.IsPlaying;
            MusicCalls = [.. audio.Calls.Skip(callsBefore).Where(c => c.ClipName == "music").Select(c => c.Operation)];
            foreach (var wait in CloseSettings())
            {
                yield return wait;
            }
            foreach (var wait in HelpShot("help-en"))
            {
                yield return wait;
            }

            foreach (var wait in EscapeTwice())
            {
                yield return wait;
            }
        }

        /// <summary>The next launch: music is off from the start, and the popup shows it so.</summary>
        private IEnumerable<Func<bool>> RestartScript()
        {
            foreach (var wait in Home())
            {
                yield return wait;
            }
            Stage = "settings after the restart";
            foreach (var wait in OpenSettings())
            {
                yield return wait;
            }
            yield return Frames(5);
            Shot("settings-restart");
            yield return Frames(1);
            foreach (var wait in CloseSettings())
            {
                yield return wait;
            }
            var audio = (SilentAudioBackend)Engine.Service<AudioSystem>().Backend;
            MusicCalls = [.. audio.Calls.Where(c => c.ClipName == "music").Select(c => c.Operation)];
            foreach (var wait in EscapeTwice())
            {
                yield return wait;
            }
        }

        private IEnumerable<Func<bool>> Home()
        {
            Stage = "home";
            return FindWindow(() => IsSettled(_refs.HomePanel));
        }

        /// <summary>The first press is held until the prompt has grown; the second is a tap shorter than a frame.</summary>
        private IEnumerable<Func<bool>> EscapeTwice()
        {
            Stage = "first escape";
            X.Key(XTestInput.EscapeKeysym, isDown: true);
            var toast = _refs.Notifications.notiPanel;
            yield return () => toast.ActiveSelf && toast.Transform.LocalScale.X == 1f;
            if (!isRestart)
            {
                Shot("toast");
            }
            yield return Frames(1);
            X.Key(XTestInput.EscapeKeysym, isDown: false);
            yield return Frames(3);

            Stage = "second escape";
            X.Key(XTestInput.EscapeKeysym, isDown: true);
            X.Key(XTestInput.EscapeKeysym, isDown: false);
            yield return static () => false;
        }

        private IEnumerable<Func<bool>> OpenSettings()
        {
            foreach (var wait in Click(_refs.Buttons["settings"].RectTransform))
            {
                yield return wait;
            }
            var card = _refs.Settings.SettingPopupGO;
            yield return () => _refs.SettingsPopup.ActiveSelf && !Engine.Tweens.IsTweening(card);
        }

        private IEnumerable<Func<bool>> CloseSettings()
        {
            foreach (var wait in Click(_refs.Buttons["settingsClose"].RectTransform))
            {
                yield return wait;
            }
            yield return () => !_refs.SettingsPopup.ActiveSelf;
        }

        private IEnumerable<Func<bool>> HelpShot(string name)
        {
            foreach (var wait in Click(_refs.Buttons["help"].RectTransform))
            {
                yield return wait;
            }
            yield return () => _refs.HelpPopup.Enable && !_refs.HelpPopup.OnTransition;
            Shot(name);
            yield return Frames(1);
            foreach (var wait in Click(_refs.Buttons["helpClose"].RectTransform))
            {
                yield return wait;
            }
            yield return () => !_refs.HelpPopup.Enable && !_refs.HelpPopup.OnTransition;
        }
    }

    private static int BrightPixels(PixelImage image, Vector2 topLeft, Vector2 bottomRight)
    {
        var n = 0;
        for (var y = (int)topLeft.Y; y <= (int)bottomRight.Y; y++)
        {
            for (var px = (int)topLeft.X; px <= (int)bottomRight.X; px++)
            {
                n += At(image, new Vector2(px, y)).R > 200 ? 1 : 0;
            }
        }
        return n;
    }
}
