using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// The ads, the store and the shop in a real window, used as a player would with a pointer: the
/// banner along the bottom, the store's video watched to its end, a skin and a trail bought and
/// selected, and the next run's ball wearing them. Pictures of each step are saved and checked.
/// </summary>
public sealed class AdsWindowTests
{
    [WindowFact]
    public void A_player_watches_the_store_video_buys_a_skin_and_plays_with_it()
    {
        var folder = WindowGame.PictureFolder("ads");
        Script script;
        var input = new ScriptedInputSource();
        // With the store's 5 gems, exactly the price of the skin and the trail bought below.
        using (var window = new WindowGame(seed: 5, input, gems: 105, adsSettings: WindowGame.QuickAds))
        {
            script = new Script(window.Engine, window.Refs, input, window.Ads!, folder);
            script.RunInWindow(window.Game, frameLimit: 4000);
            Assert.Equal(0, window.Refs.Wallet.NumberOfGem);
        }
        Console.WriteLine($"Screenshots of the ads: {folder}");

        var home = Read(folder, "banner");
        // The strip's top edge in the first promotion's accent, its body below, the game above it.
        AssertNear(home, new Vector2(100f, 889f), Palette.ButtonAccent, "banner's top edge");
        AssertNear(home, new Vector2(520f, 950f), new Color(0.1f, 0.11f, 0.2f), "banner's strip");
        AssertNear(home, CanvasPixel(270f, -600f), Palette.ButtonSecondary, "the home screen's lowest control, above the banner");

        var video = Read(folder, "video");
        // Full screen over the store popup: its backdrop where the popup's dimmed edge would be.
        AssertNear(video, CanvasPixel(-300f, 700f), new Color(0.05f, 0.06f, 0.12f), "video backdrop");
        AssertNear(video, new Vector2(270f, 960f - (960f * 0.12f) - 3f), new Color(0.1f, 0.11f, 0.2f), "the progress track's unplayed part", tolerance: 45);

        var ball = Read(folder, "ball");
        var (r, g, b) = At(ball, script.BallPixel);
        // The bought skin is a cyan ball; the free one is white.
        Assert.True(g - r > 60 && b - r > 60, $"the ball at {script.BallPixel} is ({r}, {g}, {b}), not the bought cyan skin");
    }

    private sealed class Script(Engine engine, GameSceneRefs refs, ScriptedInputSource input, AdsSdk sdk, string folder)
        : WindowScript(engine, input, folder)
    {
        private readonly GameSceneRefs _refs = refs;
        private readonly AdsSdk _sdk = sdk;

        /// <summary>The ball's centre in the picture of the run, from the top-left.</summary>
        public Vector2 BallPixel { get; private set; }

        protected override IEnumerable<Func<bool>> Steps()
        {
            var presenter = _sdk.Presenter;
            Stage = "banner";
            yield return () => presenter.TryGetBannerRect(out _) && _refs.Ads.CheckRewardBasedVideoAlready() && IsSettled(_refs.HomePanel);
            Shot("banner");
            yield return Frames(1);

            Stage = "store video";
            foreach (var wait in Press(_refs.Buttons["store"]))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.StorePopup);
            foreach (var wait in Press(_refs.Buttons["storeWatch"]))
            {
                yield return wait;
            }
            yield return () => presenter.IsVideoShowing && presenter.VideoElapsed > 0.7;
            Shot("video");
            yield return Frames(1);
            // A tap on the store's close control, under the video, does not reach it.
            foreach (var wait in Press(_refs.Buttons["storeClose"]))
            {
                yield return wait;
            }
            Assert.True(_refs.StorePopup.Enable, "a tap went through the video to the store beneath");
            yield return () => presenter.HasVideoFinished;
            foreach (var wait in PressAt(presenter.CloseControl.Center))
            {
                yield return wait;
            }
            yield return () => _refs.Wallet.NumberOfGem == 110 && !presenter.IsFullScreenShowing;
            foreach (var wait in Press(_refs.Buttons["storeClose"]))
            {
                yield return wait;
            }
            yield return () => !_refs.StorePopup.Enable && !_refs.StorePopup.OnTransition;

            Stage = "shop";
            foreach (var wait in Press(_refs.Buttons["shop"]))
            {
                yield return wait;
            }
            yield return () => IsSettled(_refs.Shop);
            Shot("shop");
            yield return Frames(1);
            foreach (var wait in BuyAndSelect(_refs.Shop.skinContentTransform.Children[1].GetComponent<SkinItem>()!))
            {
                yield return wait;
            }
            foreach (var wait in Press(_refs.Shop.toggleParticleSkin))
            {
                yield return wait;
            }
            yield return () => _refs.Shop.skinParticalPanel.ActiveSelf;
            foreach (var wait in BuyAndSelect(_refs.Shop.particalContentTransform.Children[1].GetComponent<ParticleItem>()!))
            {
                yield return wait;
            }
            Shot("trails");
            yield return Frames(1);
            foreach (var wait in Press(_refs.Buttons["shopBack"]))
            {
                yield return wait;
            }
            yield return () => !_refs.Shop.Enable && !_refs.Shop.OnTransition && IsSettled(_refs.HomePanel);

            Stage = "run";
            foreach (var wait in Press(_refs.Buttons["circleMode"]))
            {
                yield return wait;
            }
            yield return () => _refs.Run.currentBallController is { } b && b.Exists() && IsSettled(_refs.PlayPanel);
            var ball = _refs.Run.currentBallController!;
            var model = ball.GetComponent<ModelHelper>()!;
            Assert.Equal(_refs.Trails.GetSkin(1).SkinColor, model.tailPartical.StartColor);
            var screen = _refs.Camera.WorldToScreen(ball.Transform.Position);
            BallPixel = new Vector2(screen.X, Engine.Screen.Height - screen.Y);
            Shot("ball");
            yield return Frames(1);
            Stage = "done";
        }

        private IEnumerable<Func<bool>> BuyAndSelect(SkinItemBase row)
        {
            foreach (var wait in Press(row.buyButton))
            {
                yield return wait;
            }
            yield return () => row.selectButton.GameObject.ActiveSelf;
            foreach (var wait in Press(row.selectButton))
            {
                yield return wait;
            }
        }
    }
}
