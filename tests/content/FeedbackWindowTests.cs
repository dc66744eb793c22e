/*
 * Plays one scripted session in a real window and judges it afterwards. Series walks the game from
 * the first run through a death, the store's video, a purchase and a house ad, saving pictures and
 * noting in its properties what it saw. Its steps are conditions waited for in turn, and later
 * ones rely on the state left by earlier ones, such as the gems the video pays. The test then
 * reads pixels from the saved pictures and checks the noted values once the window is closed.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Input;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// The game's feedback in a real window, saved as a series of pictures (the folder is printed):
/// a new player's turn hint and its going, a death frame by frame, the store video's clip moving
/// and its gems flying to the balance, a purchase's cheer, and the Hexagon house ad opening that mode.
/// </summary>
public sealed class FeedbackWindowTests
{
    [WindowFact]
    public void The_hint_the_death_the_video_the_flying_gems_the_cheer_and_the_house_ad_show_in_a_series()
    {
        var folder = WindowGame.PictureFolder("feedback");
        Series series;
        var input = new ScriptedInputSource();
        using (var window = new WindowGame(seed: 5, input, language: "English", gems: 58, adsSettings: WindowGame.QuickAds))
        {
            // Declared outside the using block because its results are checked after the window is
            // gone; the preferences have to be read while the window still exists.
            series = new Series(window.Engine, window.Refs, input, window.Ads!, folder);
            series.RunInWindow(window.Game, frameLimit: 6000);
            Assert.Equal(1, window.Game.Prefs.GetInt(FirstTurnHint.SeenKey));
        }
        Console.WriteLine($"Screenshots of the feedback: {folder}");

        // The hint's plate over the field's lower part while the ring has not turned, gone once it has.
        AssertNear(Read(folder, "hint"), CanvasPixel(-400f, -580f), Palette.Panel, "the hint's plate", tolerance: 40);
        // The same canvas point is compared with itself, so a plate that stayed up would leave the
        // colour unchanged and fail here.
        Assert.NotEqual(At(Read(folder, "hint"), CanvasPixel(-400f, -580f)), At(Read(folder, "hint-gone"), CanvasPixel(-400f, -580f)));
        // The death's first frame is washed in red from edge to edge.
        var (r, g, b) = At(Read(folder, "death-0"), new Vector2(20f, 820f));
        var (r2, g2, b2) = At(Read(folder, "death-30"), new Vector2(20f, 820f));
        // Two conditions must hold: the corner loses more than 40 of red within 30 frames, and its
        // red starts more than 30 above its green. A corner that is merely bright, or that stays
        // red, fails.
        Assert.True(r - r2 > 40 && r > g + 30, $"the flash's corner is ({r}, {g}, {b}) against ({r2}, {g2}, {b2}) half a second on");
        Assert.True(series.SlowedTo is > 0f and < 1f, $"the time scale just after the death was {series.SlowedTo}");
        Assert.True(series.ClipMoved, "the video's picture did not move between two frames of its clip");
        Assert.True(series.GemsFlew, "no gem flew to the store's balance");
        Assert.True(series.Cheered, "the purchase did not cheer");
        Assert.Equal(GameMode.HexCircle, series.ModeFromAd);
    }

    private sealed class Series(Engine engine, GameSceneRefs refs, ScriptedInputSource input, AdsSdk sdk, string pictures)
        : WindowScript(engine, input, pictures)
    {
        /// <summary>
        /// The folder also goes to the base class; this copy lets the script read its own video
        /// pictures back while it runs.
        /// </summary>
        private readonly string _pictures = pictures;

        /// <summary>
        /// Starts outside the range the test accepts, between 0 and 1, so a script that never
        /// reached the death cannot pass.
        /// </summary>
        public float SlowedTo { get; private set; } = -1f;

        public bool ClipMoved { get; private set; }

        public bool GemsFlew { get; private set; }

        public bool Cheered { get; private set; }

        public GameMode ModeFromAd { get; private set; } = GameMode.None;

        /// <summary>
        /// A Shot is followed by at least one frame's wait before the scene is changed or the
        /// picture is read back. Keep that pair together when adding steps.
        /// </summary>
        protected override IEnumerable<Func<bool>> Steps()
        {
            var presenter = sdk.Presenter;
            // The reward video is waited for here as well as the banner, because the store step
            // later presses its watch control and expects a video to start.
            yield return () => IsSettled(refs.HomePanel) && presenter.TryGetBannerRect(out _) && refs.Ads.CheckRewardBasedVideoAlready();

            Stage = "hint";
            foreach (var wait in Press(refs.Buttons["circleMode"]))
            {
                yield return wait;
            }
            // The panel can be settled before a ball exists, so the ball's body is waited for too.
            yield return () => IsSettled(refs.PlayPanel) && refs.Run.currentBallController is { ballRigodbody: not null };
            yield return Frames(20);
            Shot("hint");
            yield return Frames(1);
            // A drag round the ring's lower side turns it.
            var centre = refs.Camera.WorldToScreen(refs.Ring.Transform.Position);
            // Seen from the ring's centre the drag runs from 225 to 315 degrees, a quarter turn,
            // spread over 12 input steps.
            Input.EnqueueDrag(centre + new Vector2(-150f, -150f), centre + new Vector2(150f, -150f), 12);
            yield return () => Input.PendingSteps == 0;
            yield return Frames(3);
            Shot("hint-gone");
            yield return Frames(1);

            Stage = "death";
            // Counted beforehand so that only a new burst ends the wait. No input is sent
            // meanwhile: the run is left to end by itself.
            var burstsBefore = DeathMarks();
            yield return () => DeathMarks() > burstsBefore;
            // Read in the same step that sees the burst, before further frames can bring the time
            // scale back.
            SlowedTo = Engine.Time.TimeScale;
            foreach (var frame in new[] { 0, 3, 8, 15, 30 })
            {
                Shot("death-" + frame);
                // The waits are the gaps between the numbers in the picture names: 3, then 5 to
                // reach 8, 7 to reach 15 and 15 to reach 30. Change both together.
                yield return Frames(frame == 0 ? 3 : frame == 3 ? 5 : frame == 8 ? 7 : 15);
            }
            // The control grows into place, so it is pressed only when nearly at full size.
            yield return () => refs.Game.homeButton.ActiveSelf && refs.Game.homeButton.Transform.LocalScale.X > 0.99f;
            Shot("score");
            yield return Frames(1);
            // A full-screen ad may be up after the run; it is closed so that the press on the home
            // control reaches the game.
            if (presenter.IsFullScreenShowing)
            {
                presenter.Close();
            }
            foreach (var wait in Press(refs.Buttons["home"]))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.HomePanel);

            Stage = "store video";
            foreach (var wait in Press(refs.Buttons["store"]))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.StorePopup);
            foreach (var wait in Press(refs.Buttons["storeWatch"]))
            {
                yield return wait;
            }
            yield return () => presenter.IsVideoShowing && presenter.VideoElapsed > 0.4;
            Shot("video-a");
            yield return Frames(1);
            yield return Frames(12);
            Shot("video-b");
            yield return Frames(1);
            // The pictures are 13 frames apart and are compared byte by byte.
            ClipMoved = !Read(_pictures, "video-a").Rgba.AsSpan().SequenceEqual(Read(_pictures, "video-b").Rgba);
            yield return () => presenter.HasVideoFinished;
            foreach (var wait in PressAt(presenter.CloseControl.Center))
            {
                yield return wait;
            }
            // Single throws unless exactly one GemTally sits under the popup, so a second tally
            // added there would stop the script.
            var balance = Descendants(refs.StorePopup.GameObject).Select(o => o.GetComponent<GemTally>()).Single(t => t is not null)!;
            yield return () => Flying(refs.StorePopup.GameObject) > 0;
            GemsFlew = true;
            Shot("gems-flying");
            yield return Frames(1);
            yield return () => !balance.IsCounting;
            Shot("gems-landed");
            yield return Frames(1);
            foreach (var wait in Press(refs.Buttons["storeClose"]))
            {
                yield return wait;
            }
            // Enable turning false is not enough: the closing transition must have ended too
            // before the next control is pressed.
            yield return () => !refs.StorePopup.Enable && !refs.StorePopup.OnTransition;

            Stage = "purchase";
            foreach (var wait in Press(refs.Buttons["shop"]))
            {
                yield return wait;
            }
            yield return () => IsSettled(refs.Shop);
            // The second row's price has to be covered by the 58 gems the window starts with plus
            // what the video paid.
            var row = refs.Shop.skinContentTransform.Children[1].GetComponent<SkinItem>()!;
            var cheer = row.GetComponent<BuyCheer>()!;
            foreach (var wait in Press(row.buyButton))
            {
                yield return wait;
            }
            yield return Frames(4);
            // Exactly one, so a purchase that cheered twice would fail as well.
            Cheered = cheer.Count == 1;
            Shot("cheer");
            yield return Frames(1);
            foreach (var wait in Press(refs.Buttons["shopBack"]))
            {
                yield return wait;
            }
            yield return () => !refs.Shop.Enable && !refs.Shop.OnTransition && IsSettled(refs.HomePanel);

            Stage = "house ad";
            // The banner's turn comes round to the Hexagon promotion within a few loads.
            yield return () => presenter.TryGetBannerRect(out _);
            presenter.TryGetBannerRect(out var strip);
            Shot("banner");
            yield return Frames(1);
            // The banner loaded first and so shows the first promotion, Hexagon's.
            foreach (var wait in PressAt(strip.Center))
            {
                yield return wait;
            }
            ModeFromAd = refs.Game.CurrentGameMode;
            yield return Frames(30);
            Shot("from-ad");
            yield return Frames(1);
        }

        /// <summary>
        /// Counts active top-level objects by the start of their name, so renaming the bursts would
        /// leave the death step waiting until the frame limit.
        /// </summary>
        private int DeathMarks() => Engine.Scene.Roots.Count(o => o.Name.StartsWith("Burst", StringComparison.Ordinal) && o.ActiveSelf);

        private static int Flying(Platform.Scenes.GameObject panel) =>
            Descendants(panel).Count(o => o.Name == "FlyingGem" && o.ActiveInHierarchy);

        /// <summary>
        /// Goes depth first, a child before its own children, and leaves the root out. Nothing is
        /// filtered by activity here, so callers that want visible objects test for that
        /// themselves.
        /// </summary>
        private static IEnumerable<Platform.Scenes.GameObject> Descendants(Platform.Scenes.GameObject root)
        {
            foreach (var child in root.Children)
            {
                yield return child;
                foreach (var below in Descendants(child))
                {
                    yield return below;
                }
            }
        }
    }
}
