using Gyrex.Content.Autoplay;
using Gyrex.Platform;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// A bot-played game in a real window stays the person's too: when the window loses the focus the
/// run pauses, and the person's P, Escape, Resume and Quit, pressed through the display, work.
/// </summary>
public sealed class AutoplayHandWindowTests
{
    [WindowFact(NeedsInputInjection = true)]
    public void A_run_the_bot_plays_pauses_on_focus_loss_and_answers_the_persons_keys_and_clicks()
    {
        using var window = new WindowGame(seed: 12);
        using var x = XTestInput.Open();
        var bot = AutoplayBot.Install(window.Engine, window.Refs, Tunables.Default, seed: 4);
        var hand = new Watcher(window.Engine, window.Refs, x, bot);
        hand.RunInWindow(window.Game, frameLimit: 8000);
        window.Game.AssertNoErrors();
    }

    private sealed class Watcher(Engine engine, GameSceneRefs refs, XTestInput x, AutoplayBot bot) : XHandScript(engine, x, Path.GetTempPath())
    {
        private bool IsPlaying => refs.Game.IsRunInProgress && !refs.PausePopup.Enable && Engine.Time.TimeScale > 0f;

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var wait in FindWindow(() => refs.HomePanel.Enable))
            {
                yield return wait;
            }
            // The focus goes to the window under the pointer, so the pointer rests on it; the bot's clicks
            // do not move the display's pointer.
            X.Unfocus(false);

            foreach (var (stage, answer) in new (string, Action)[]
            {
                ("P", () => TapKey(XTestInput.PKeysym)),
                ("Escape", () => TapKey(XTestInput.EscapeKeysym)),
                ("Resume", () => ClickNow(refs.Buttons["resume"])),
            })
            {
                Stage = "a run under way, before " + stage;
                yield return () => IsPlaying && refs.Run.currentBallController is { IsDead: false };
                yield return Frames(30);
                Stage = "focus lost, before " + stage;
                X.Unfocus(true);
                yield return () => refs.PausePopup.Enable && !refs.PausePopup.OnTransition;
                X.Unfocus(false);
                yield return Frames(10);
                Stage = stage + " resumes";
                answer();
                yield return () => !refs.PausePopup.Enable && Engine.Time.TimeScale == 1f;
            }

            Stage = "a run under way, before Quit";
            yield return () => IsPlaying && refs.Run.currentBallController is { IsDead: false };
            X.Unfocus(true);
            yield return () => refs.PausePopup.Enable && !refs.PausePopup.OnTransition;
            X.Unfocus(false);
            yield return Frames(10);
            Stage = "Quit goes home";
            ClickNow(refs.Buttons["quit"]);
            yield return () => refs.HomePanel.Enable;
            bot.IsPlaying = false;
        }

        private void ClickNow(Gyrex.Platform.Ui.Button button)
        {
            Point(button.RectTransform.ScreenRect.Center);
            X.Button(1, isDown: true);
            X.Button(1, isDown: false);
        }
    }
}
