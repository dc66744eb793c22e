using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Platform;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// What the settings, the home screen after the tutorial and the continue offer show, worked by a
/// person's clicks through the display and read back from pictures of the window (their folder is
/// printed): the switches' icons say off, the home screen has no hole, the offer's button says gems.
/// </summary>
public sealed class HomeLayoutWindowTests
{
    [WindowFact(NeedsInputInjection = true)]
    public void The_switch_icons_the_home_rows_and_the_continue_button_show_what_they_do()
    {
        var folder = WindowGame.PictureFolder("home-layout");
        // Enough for the continue offer, which opens at the second death of a session.
        using (var window = new WindowGame(seed: 6, language: "English", gems: 60))
        using (var x = XTestInput.Open())
        {
            new Tour(window.Engine, window.Refs, x, folder).RunInWindow(window.Game, frameLimit: 9000);
            window.Game.AssertNoErrors();
        }
        Console.WriteLine($"Screenshots of the settings, the home rows and the continue offer: {folder}");

        var on = Read(folder, "settings-on");
        var off = Read(folder, "settings-off");
        foreach (var (what, centre) in new[] { ("music", CanvasPixel(-280f, 230f)), ("effects", CanvasPixel(-280f, 80f)) })
        {
            var changed = Differing(on, off, centre, 21);
            Assert.True(changed > 40, $"the {what} icon changed in {changed} pixels when switched off");
        }

        // The language names at one size: the ideographs stand about as tall as the Latin name with its
        // ascenders and descenders (a face set smaller than its neighbour would fall well short).
        var english = InkHeight(off, CanvasPixel(-170f, -180f));
        var japanese = InkHeight(off, CanvasPixel(170f, -180f));
        Assert.True(japanese >= english * 0.85f, $"日本語 is {japanese} pixels tall, English {english}");

        var home = Read(folder, "home-after-tutorial");
        // Where How to Play stood, the widened Ranking plate; its icon is over to the left of it.
        AssertNear(home, CanvasPixel(-195f, -640f), Palette.ButtonSecondary, "the row where How to Play was");
        AssertNear(home, CanvasPixel(195f, -640f), Palette.ButtonSecondary, "the Ranking plate's right half");

        var offer = Read(folder, "continue");
        var (r, g, b) = At(offer, CanvasPixel(-199f, -40f));
        Assert.True(g - r > 50 && b - r > 50, $"the continue button's icon at its left is ({r}, {g}, {b}), not a cyan gem");
    }

    /// <summary>Rows of near-white ink in a label's box about <paramref name="centre"/>.</summary>
    private static int InkHeight(PixelImage image, Vector2 centre)
    {
        int top = int.MaxValue, bottom = int.MinValue;
        for (var y = (int)centre.Y - 22; y <= (int)centre.Y + 22; y++)
        {
            for (var px = (int)centre.X - 70; px <= (int)centre.X + 70; px++)
            {
                var (r, g, b) = At(image, new Vector2(px, y));
                if (Math.Min(r, Math.Min(g, b)) > 200)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        return bottom < top ? 0 : bottom - top + 1;
    }

    private static int Differing(PixelImage a, PixelImage b, Vector2 centre, int reach)
    {
        var n = 0;
        for (var y = (int)centre.Y - reach; y <= (int)centre.Y + reach; y++)
        {
            for (var px = (int)centre.X - reach; px <= (int)centre.X + reach; px++)
            {
                var p = new Vector2(px, y);
                n += Math.Abs(At(a, p).R - At(b, p).R) > 80 ? 1 : 0;
            }
        }
        return n;
    }

    private sealed class Tour(Engine engine, GameSceneRefs refs, XTestInput x, string folder) : XHandScript(engine, x, folder)
    {
        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var wait in FindWindow(() => IsSettled(refs.HomePanel)))
            {
                yield return wait;
            }

            Stage = "settings";
            foreach (var wait in Click(refs.Buttons["settings"].RectTransform))
            {
                yield return wait;
            }
            yield return () => refs.Settings.IsOpen && !Engine.Tweens.IsTweening(refs.Settings.SettingPopupGO);
            yield return Frames(5);
            Shot("settings-on");
            yield return Frames(1);
            foreach (var toggle in new[] { "music", "effects" })
            {
                foreach (var wait in Click(refs.Toggles[toggle].RectTransform))
                {
                    yield return wait;
                }
            }
            yield return Frames(20);
            Shot("settings-off");
            yield return Frames(1);
            foreach (var toggle in new[] { "music", "effects" })
            {
                foreach (var wait in Click(refs.Toggles[toggle].RectTransform))
                {
                    yield return wait;
                }
            }
            foreach (var wait in Click(refs.Buttons["settingsClose"].RectTransform))
            {
                yield return wait;
            }
            yield return () => !refs.SettingsPopup.ActiveSelf;

            Stage = "tutorial";
            foreach (var wait in Click(refs.Buttons["tutorial"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.TutorialPanel);
            foreach (var wait in Click(refs.Buttons["tutorialDone"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.HomePanel);
            Shot("home-after-tutorial");
            yield return Frames(1);
            Stage = "Ranking from its new place";
            foreach (var wait in Click(refs.Buttons["homeLeaderboard"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.RankingPopup);
            foreach (var wait in Click(refs.Buttons["rankingClose"].RectTransform))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.HomePanel) && !refs.RankingPopup.OnTransition;

            // Nobody turns the ring: each ball meets a thorn soon, and the second death brings the offer.
            Stage = "continue offer";
            foreach (var wait in Click(refs.Buttons["circleMode"].RectTransform))
            {
                yield return wait;
            }
            yield return () => refs.Game.replayButton.ActiveSelf && refs.Game.replayButton.Transform.LocalScale.X > 0.99f;
            foreach (var wait in Click(refs.Buttons["replay"].RectTransform))
            {
                yield return wait;
            }
            yield return () => refs.ContinuePanel.ActiveSelf && refs.ContinuePanel.Transform.LocalScale.X > 0.99f;
            yield return Frames(3);
            Shot("continue");
            yield return Frames(1);
        }
    }
}
