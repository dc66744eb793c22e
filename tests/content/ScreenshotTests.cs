using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Autoplay;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// The game in a real window under a virtual display, toured as a player would: home, tutorial, a
/// hexagon run, the pause popup, the burst where the ball dies, the score screen with a new best
/// and its ranking, and the continue offer on the next run. Each screen is saved once it has
/// settled, as a picture a person can look at (their folder is printed), and a few pixels of each
/// are checked.
/// </summary>
public sealed class ScreenshotTests
{
    [WindowFact]
    public void Every_screen_of_a_tour_looks_like_the_game() => TourAndCheck("English");

    [CjkWindowFact]
    public void Every_screen_of_a_tour_in_Japanese_looks_like_the_game() => TourAndCheck("Japanese");

    private static void TourAndCheck(string language)
    {
        // One folder per test process: test runs of other checkouts on the machine write pictures too.
        // Folders of runs that ended long ago are cleared; a run under way is never an hour old.
        var root = Path.Combine(Path.GetTempPath(), "gyrex-tests");
        var folder = Path.Combine(root, $"screens-{Environment.ProcessId}-{language}");
        if (Directory.Exists(root))
        {
            foreach (var old in Directory.GetDirectories(root, "screens-*"))
            {
                try
                {
                    if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-1))
                    {
                        Directory.Delete(old, recursive: true);
                    }
                }
                catch (IOException)
                {
                    // Another test run cleared it first.
                }
            }
        }
        Directory.CreateDirectory(folder);
        Tour tour;
        var input = new ScriptedInputSource();
        // Enough gems for the continue offer, which opens on the second death of the session.
        using (var window = new WindowGame(seed: 4, input, language, gems: 60, hasCloud: true))
        {
            var bot = AutoplayBot.Install(window.Engine, window.Refs, Tunables.Default, seed: 3);
            tour = new Tour(window.Engine, window.Refs, input, bot, folder);
            tour.RunInWindow(window.Game, frameLimit: 6000);
        }
        Console.WriteLine($"Screenshots of the game in {language}: {folder}");

        var home = Read(folder, "home");
        // The mode controls' plates, beside their icons.
        AssertNear(home, CanvasPixel(-350f, -265f), Palette.ButtonPrimary, "circle mode control");
        AssertNear(home, CanvasPixel(350f, -265f), Palette.ButtonAccent, "hexagon mode control");

        var name = Read(folder, "name");
        AssertNear(name, CanvasPixel(-200f, -65f), Palette.ButtonPrimary, "name popup's save control");

        var tutorial = Read(folder, "tutorial");
        AssertNear(tutorial, CanvasPixel(200f, -620f), Palette.ButtonPrimary, "tutorial's dismiss control");

        var play = Read(folder, "play");
        // The hexagon's band crosses the lines straight above and below its centre, between the
        // middle of an edge and a corner whatever the ring's turn (96 pixels per world unit).
        var t = Tunables.Default;
        var centreY = 480f - (t.Camera.RingCentreY * 96f);
        var nearest = (t.Ring.Radius * MathF.Cos(MathF.PI / 6f)) * 96f;
        var farthest = (t.Ring.Radius + t.Ring.BandWidth) * 96f;
        AssertBrightBetween(play, 270, (int)(centreY - farthest), (int)(centreY - nearest));
        AssertBrightBetween(play, 270, (int)(centreY + nearest), (int)(centreY + farthest));

        var pause = Read(folder, "pause");
        AssertNear(pause, CanvasPixel(150f, 20f), Palette.ButtonPrimary, "pause popup's resume control");

        var score = Read(folder, "score");
        AssertNear(score, CanvasPixel(0f, -540f) + new Vector2(0f, 40f), Palette.ButtonPrimary, "score screen's replay control");
        Assert.True(tour.WasNewBest, "the first run of a fresh game is a new best and shows its decoration");

        var ranking = Read(folder, "ranking");
        AssertNear(ranking, CanvasPixel(-250f, 790f), Palette.Gold, "leaderboard's icon");

        var offer = Read(folder, "continue");
        // Toward its right end, clear of the label, which sits right of the gem icon.
        AssertNear(offer, CanvasPixel(240f, -50f), Palette.ButtonPrimary, "continue control");
    }

    /// <summary>
    /// The player's script, one stage at a time: each stage waits for its screen to settle, then acts
    /// (a click is a press in one frame and a release in the next) or asks for a picture.
    /// </summary>
    private sealed class Tour : WindowScript
    {
        private readonly GameSceneRefs _refs;
        private readonly AutoplayBot _bot;

        public Tour(Engine engine, GameSceneRefs refs, ScriptedInputSource input, AutoplayBot bot, string folder)
            : base(engine, input, folder)
        {
            _refs = refs;
            _bot = bot;
            // The tour presses the buttons; the bot only keeps the ball alive while asked to.
            bot.IsPressingButtons = false;
            bot.IsPlaying = false;
        }

        public bool WasNewBest { get; private set; }

        protected override IEnumerable<Func<bool>> Steps()
        {
            var game = _refs.Game;
            Stage = "home";
            yield return () => IsSettled(_refs.HomePanel) && Engine.Time.FrameCount > 10;
            Shot("home");
            yield return Frames(1);

            Stage = "shop";
            foreach (var wait in Click("shop"))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.Shop);
            Shot("shop");
            yield return Frames(1);
            foreach (var wait in Click("shopBack"))
            {
                yield return wait;
            }
            yield return () => !_refs.Shop.Enable && !_refs.Shop.OnTransition && IsSettled(_refs.HomePanel);

            Stage = "store";
            foreach (var wait in Click("store"))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.StorePopup);
            Shot("store");
            yield return Frames(1);
            foreach (var wait in Click("storeClose"))
            {
                yield return wait;
            }
            yield return () => !_refs.StorePopup.Enable && !_refs.StorePopup.OnTransition && IsSettled(_refs.HomePanel);

            Stage = "name";
            foreach (var wait in Click("profile"))
            {
                yield return wait;
            }
            var popup = _refs.Profile.ImageInfor;
            yield return () => popup.ActiveInHierarchy && !Engine.Tweens.IsTweening(popup) && IsUnitScale(popup);
            Shot("name");
            yield return Frames(1);
            foreach (var wait in Click("profileClose"))
            {
                yield return wait;
            }
            yield return () => !_refs.Profile.inforPopup.ActiveSelf;

            Stage = "tutorial";
            foreach (var wait in Click("tutorial"))
            {
                yield return wait;
            }
            var shownAt = 0L;
            yield return () => IsSettled(_refs.TutorialPanel);
            shownAt = Engine.Time.FrameCount;
            // Part way through the hand's swing.
            yield return () => Engine.Time.FrameCount >= shownAt + 30;
            Shot("tutorial");
            yield return Frames(1);
            foreach (var wait in Click("tutorialDone"))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.HomePanel);

            Stage = "hexagon run";
            foreach (var wait in Click("hexagonMode"))
            {
                yield return wait;
            }
            _bot.IsPlaying = true;
            // A few frames after the first bounce: the mark on the wall, the score's pop, the first wave sinking.
            yield return () => game.CurrentScore >= 1;
            var bouncedAt = Engine.Time.FrameCount;
            yield return () => Engine.Time.FrameCount >= bouncedAt + 4;
            Shot("bounce");
            yield return Frames(1);
            // Shields come late and seldom in a run; one is placed so the picture shows it beside the gem.
            _refs.Pickups.SpawnShield();
            yield return () => game.CurrentScore >= 2 && AreThornsStill() && IsSettled(_refs.PlayPanel);
            Shot("play");
            yield return Frames(1);

            Stage = "pause";
            // The bot lifts its finger in the next frame; the press on the pause control comes after.
            _bot.IsPlaying = false;
            yield return Frames(2);
            foreach (var wait in Click("pause"))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.PausePopup);
            Shot("pause");
            yield return Frames(1);
            foreach (var wait in Click("resume"))
            {
                yield return wait;
            }
            yield return () => !_refs.PausePopup.Enable && Engine.Time.TimeScale == 1f;

            // Hands off: the thorns end the run, with a burst where the ball died and a flashing thorn.
            Stage = "burst";
            yield return () => _refs.Run.currentBallController is { } ball && (!ball.Exists() || ball.IsDead);
            var diedAt = Engine.Time.FrameCount;
            yield return () => Engine.Time.FrameCount >= diedAt + 8;
            Shot("burst");
            yield return Frames(1);

            // The score screen reveals its buttons once it has scaled in.
            Stage = "score";
            yield return () => _refs.ScorePanel.Enable && IsRevealed(game.homeButton) && IsRevealed(game.replayButton) && AreOptionalRevealed(game.leaderBoardButton);
            WasNewBest = game.newBestScoreEffect.ActiveSelf;
            Shot("score");
            yield return Frames(1);

            Stage = "ranking";
            foreach (var wait in Click("ranking"))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.RankingPopup);
            Shot("ranking");
            yield return Frames(1);
            foreach (var wait in Click("rankingClose"))
            {
                yield return wait;
            }
            yield return () => !_refs.RankingPopup.Enable && !_refs.RankingPopup.OnTransition;

            // The second death of the session brings the continue offer.
            Stage = "continue offer";
            foreach (var wait in Click("replay"))
            {
                yield return wait;
            }
            yield return () => _refs.ContinuePanel.ActiveSelf && _refs.Continue.isShowContinuePanel && IsUnitScale(_refs.ContinuePanel);
            Shot("continue");
            yield return Frames(1);
            foreach (var wait in Click("noThanks"))
            {
                yield return wait;
            }
            yield return () => !_refs.ContinuePanel.ActiveSelf;
            Stage = "done";
        }

        private IEnumerable<Func<bool>> Click(string button)
        {
            Input.PressPointer(_refs.Buttons[button].RectTransform.ScreenRect.Center);
            yield return Frames(1);
            Input.ReleasePointer();
            yield return Frames(1);
        }

        private static bool IsUnitScale(GameObject obj) => MathF.Abs(obj.Transform.LocalScale.X - 1f) < 0.005f;

        private static bool IsRevealed(GameObject button) => button.ActiveSelf && IsUnitScale(button);

        private static bool AreOptionalRevealed(GameObject? button) => button is null || IsRevealed(button);

        /// <summary>A wave is up and every spike stands where its state says: raised ones high, the rest low.</summary>
        private bool AreThornsStill()
        {
            var thorns = _refs.Thorns.thornControllersList;
            return thorns.Exists(static t => t.IsRaised) && thorns.TrueForAll(static t =>
                MathF.Abs(t.thornObj.Transform.LocalPosition.Y - (t.IsRaised ? t.highPos : t.lowPos)) < 1e-3f);
        }
    }

    private static void AssertBrightBetween(PixelImage image, int x, int fromY, int toY)
    {
        for (var y = fromY; y <= toY; y++)
        {
            var (_, g, b) = At(image, new Vector2(x, y));
            if (g > 150 && b > 180)
            {
                return;
            }
        }
        Assert.Fail($"no pixel of the ring's bright cyan at x = {x} between y = {fromY} and {toY} from the top");
    }
}
