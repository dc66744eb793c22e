/*
 * Drives a real window through the display's input to check what the back key does on each kind of
 * screen. Play opens the window, runs one scripted hand in it and returns that hand, whose list of
 * faults the test then expects to be empty. Hand holds the shared waits and the closing exit
 * sequence, while TopFirst and QuickThumb supply the steps. Every script ends by quitting the game
 * through the exit key, so a missing quit message in the log means that it did not get to its end.
 */
using Gyrex.Platform;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// Escape and the mouse's back button in a real window, pressed through the display: over a popup
/// they close it, during a run they pause it (and again resume it), and only on a plain screen are
/// they the exit key, whose prompt and second press behave as they always have.
/// </summary>
public sealed class BackKeyWindowTests
{
    [WindowFact(NeedsInputInjection = true)]
    public void Back_closes_the_topmost_popup_pauses_a_run_and_only_then_asks_to_exit()
    {
        var hand = Play(game => new TopFirst(game.Engine, game.Refs, game.X));
        Assert.Empty(hand.Faults);
    }

    [WindowFact(NeedsInputInjection = true)]
    public void A_back_button_press_and_release_within_one_frame_is_a_press()
    {
        var hand = Play(game => new QuickThumb(game.Engine, game.Refs, game.X));
        Assert.Empty(hand.Faults);
    }

    /// <summary>
    /// The hand outlives the window, which is disposed on return; callers read only its list of
    /// texts. The quit message is asserted before the faults are, so a script that stalls is
    /// reported as that and its collected faults are not shown.
    /// </summary>
    private static T Play<T>(Func<(Engine Engine, GameSceneRefs Refs, XTestInput X), T> makeHand) where T : Hand
    {
        using var window = new WindowGame(seed: 9, language: "English");
        using var x = XTestInput.Open();
        var hand = makeHand((window.Engine, window.Refs, x));
        hand.RunInWindow(window.Game);
        Assert.True(window.Game.HasLog(Gyrex.Platform.Log.LogLevel.Debug, "XXXXX Quit application"), "the game did not quit through the exit key");
        window.Game.AssertNoErrors();
        return hand;
    }

    internal abstract class Hand(Engine engine, GameSceneRefs refs, XTestInput x) : XHandScript(engine, x, Path.GetTempPath())
    {
        protected GameSceneRefs Refs { get; } = refs;

        /// <summary>What went wrong on the way, in order; a hand that meets a fault goes on, so all are seen at once.</summary>
        public List<string> Faults { get; } = [];

        /// <summary>
        /// Either sign is enough: the flag that a second press would quit, or the notice panel
        /// being visible.
        /// </summary>
        protected bool IsExitPromptUp => Refs.Notifications.isPrepareExit || Refs.Notifications.notiPanel.ActiveSelf;

        /// <summary>
        /// Notes the fault under the current stage and carries on, where an assertion would end the
        /// script at the first one.
        /// </summary>
        protected void Expect(bool isTrue, string what)
        {
            if (!isTrue)
            {
                Faults.Add($"{Stage}: {what}");
            }
        }

        protected IEnumerable<Func<bool>> Home() => FindWindow(() => IsSettled(Refs.HomePanel));

        /// <summary>Waits for <paramref name="condition"/> at most <paramref name="frames"/> frames; false when it never came.</summary>
        protected Func<bool> Within(int frames, Func<bool> condition, Action<bool> seen)
        {
            // The deadline is fixed when the step is created, not at the first poll. Made at frame
            // 100 with 30 frames, it gives up at frame 130. The condition is read before the
            // deadline, so one that comes true on that last frame still counts as met.
            var until = Engine.Time.FrameCount + frames;
            return () =>
            {
                var isMet = condition();
                if (isMet || Engine.Time.FrameCount >= until)
                {
                    // Called once, when the wait ends, with whether the condition was met; the
                    // script moves on in both cases.
                    seen(isMet);
                    return true;
                }
                return false;
            };
        }

        /// <summary>The exit prompt, then the second press that quits: the back key on a plain screen.</summary>
        protected IEnumerable<Func<bool>> ExitTwice(Action press)
        {
            Stage = "exit prompt";
            press();
            yield return Within(30, () => Refs.Notifications.isPrepareExit, seen => Expect(seen, "the exit prompt did not open"));
            yield return Frames(5);
            Stage = "second press";
            // Set before the press, since the quit may follow from it at once and must not be
            // taken for an unexpected end.
            IsQuitExpected = true;
            press();
            // This wait is never satisfied, so no step can follow: the game has to quit from here.
            yield return static () => false;
        }
    }

    private sealed class TopFirst(Engine engine, GameSceneRefs refs, XTestInput x) : Hand(engine, refs, x)
    {
        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var wait in Home())
            {
                yield return wait;
            }

            Stage = "help popup";
            foreach (var wait in Click(Refs.Buttons["help"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(Refs.HelpPopup);
            TapKey(XTestInput.EscapeKeysym);
            yield return Within(30, () => !Refs.HelpPopup.Enable, seen => Expect(seen, "Escape left the help open"));
            Expect(!IsExitPromptUp, "Escape over the help asked to exit");
            // Being disabled is not the end of closing; the next click waits until the popup's
            // transition is over too.
            yield return () => !Refs.HelpPopup.OnTransition;

            Stage = "name popup";
            foreach (var wait in Click(Refs.Buttons["profile"].RectTransform))
            {
                yield return wait;
            }
            // The popup counts as open while it is still moving, so the wait also covers its tween
            // before the button goes down.
            yield return () => Refs.Profile.IsPopupOpen && !Engine.Tweens.IsTweening(Refs.Profile.ImageInfor);
            // Held for a few frames this time: a held press is one press as well.
            X.Button(XTestInput.BackButton, isDown: true);
            // If a held button were read as a press on each frame, the first would close the popup
            // and a later one would open the exit prompt, which the check below would catch.
            yield return Frames(4);
            X.Button(XTestInput.BackButton, isDown: false);
            yield return Within(40, () => !Refs.Profile.inforPopup.ActiveSelf, seen => Expect(seen, "the back button left the name popup open"));
            Expect(!IsExitPromptUp, "the back button over the name popup asked to exit");

            Stage = "settings";
            foreach (var wait in Click(Refs.Buttons["settings"].RectTransform))
            {
                yield return wait;
            }
            yield return () => Refs.Settings.IsOpen && !Engine.Tweens.IsTweening(Refs.Settings.SettingPopupGO);
            TapKey(XTestInput.EscapeKeysym);
            yield return Within(40, () => !Refs.SettingsPopup.ActiveSelf, seen => Expect(seen, "Escape left the settings open"));
            Expect(!IsExitPromptUp, "Escape over the settings asked to exit");

            Stage = "run";
            foreach (var wait in Click(Refs.Buttons["circleMode"].RectTransform))
            {
                yield return wait;
            }
            // The ball is in flight.
            yield return () => Refs.Run.currentBallController is { ballRigodbody: not null } ball && ball.ballRigodbody.Velocity.LengthSquared() > 0.1f;
            TapKey(XTestInput.EscapeKeysym);
            yield return Within(30, () => Refs.PausePopup.Enable, seen => Expect(seen, "Escape did not pause the run"));
            // Pausing must stop the game's time as well as show the popup; the resume stage
            // expects the scale to be back at exactly 1.
            Expect(Engine.Time.TimeScale == 0f, "the run's time still runs after Escape");
            Expect(!IsExitPromptUp, "Escape during a run asked to exit");
            // The popup has to finish opening before the next Escape, which is meant for a pause
            // at rest.
            yield return () => IsSettled(Refs.PausePopup);

            Stage = "resume";
            TapKey(XTestInput.EscapeKeysym);
            yield return Within(30, () => !Refs.PausePopup.Enable, seen => Expect(seen, "Escape over the pause did not resume"));
            Expect(Engine.Time.TimeScale == 1f, "the run did not go on after Escape over the pause");
            Expect(!IsExitPromptUp, "Escape over the pause asked to exit");
            // Lets the run go on for a while, so that the coming press is a new pause and does not
            // fall into the end of the resume.
            yield return Frames(20);

            Stage = "quit the run";
            // The second pause uses the mouse button, so both back inputs are tried during a run.
            // This wait has no frame limit of its own, because the quit button below cannot be
            // reached without the popup.
            TapBackButton();
            yield return () => IsSettled(Refs.PausePopup);
            foreach (var wait in Click(Refs.Buttons["quit"].RectTransform))
            {
                yield return wait;
            }
            // The exit prompt belongs to a plain screen, so the home panel must be at rest before
            // the back key is pressed again.
            yield return () => IsSettled(Refs.HomePanel);

            foreach (var wait in ExitTwice(() => TapKey(XTestInput.EscapeKeysym)))
            {
                yield return wait;
            }
        }
    }

    private sealed class QuickThumb(Engine engine, GameSceneRefs refs, XTestInput x) : Hand(engine, refs, x)
    {
        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var wait in Home())
            {
                yield return wait;
            }
            Stage = "help popup";
            foreach (var wait in Click(Refs.Buttons["help"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(Refs.HelpPopup);
            // The counterpart of the four-frame hold in TopFirst: here the press and release come
            // as one quick tap, which must still close the popup.
            TapBackButton();
            yield return Within(30, () => !Refs.HelpPopup.Enable, seen => Expect(seen, "a quick back button left the help open"));
            yield return () => !Refs.HelpPopup.OnTransition;
            // The same tap must both open the prompt and confirm it, so a quick press is tested on
            // a plain screen too.
            foreach (var wait in ExitTwice(TapBackButton))
            {
                yield return wait;
            }
        }
    }
}
