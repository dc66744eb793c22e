using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// The focus frame in a real window: the pad's first press shows it round the Circle plate, the
/// cross moves it down to the Shop plate. Both pictures are kept (their folder is printed).
/// </summary>
public sealed class FocusFrameWindowTests
{
    [WindowFact]
    public void The_pads_first_press_frames_the_mode_plate_and_the_cross_moves_the_frame()
    {
        var folder = WindowGame.PictureFolder("focus");
        Walk walk;
        var input = new ScriptedInputSource();
        using (var window = new WindowGame(seed: 4, input, hasCloud: true))
        {
            walk = new Walk(window.Engine, window.Refs, input, folder);
            walk.RunInWindow(window.Game, frameLimit: 1200);
        }
        Console.WriteLine($"Screenshots of the focus frame: {folder}");

        // Just outside each plate's left edge, half-way up: the frame's gold where the focus is, sky elsewhere.
        var onCircle = Read(folder, "focus-circle");
        Assert.True(IsGold(At(onCircle, walk.LeftOf["circle"])), $"frame left of Circle: {At(onCircle, walk.LeftOf["circle"])}");
        Assert.False(IsGold(At(onCircle, walk.LeftOf["shop"])), "no frame round Shop yet");
        var onShop = Read(folder, "focus-shop");
        Assert.True(IsGold(At(onShop, walk.LeftOf["shop"])), $"frame left of Shop: {At(onShop, walk.LeftOf["shop"])}");
        Assert.False(IsGold(At(onShop, walk.LeftOf["circle"])), "the frame left Circle");
    }

    private static bool IsGold((int R, int G, int B) p) => p.R > 150 && p.G > 110 && p.R - p.B > 60;

    private sealed class Walk(Engine engine, GameSceneRefs refs, ScriptedInputSource input, string folder) : WindowScript(engine, input, folder)
    {
        public Dictionary<string, Vector2> LeftOf { get; } = [];

        protected override IEnumerable<Func<bool>> Steps()
        {
            Stage = "home";
            yield return () => IsSettled(refs.HomePanel) && Engine.Time.FrameCount > 10;
            Remember("circle", "circleMode");
            Remember("shop", "shop");
            Input.TapPadButton(PadButton.A);
            yield return Frames(3);
            Shot("focus-circle");
            yield return Frames(1);

            Stage = "down";
            Input.TapPadButton(PadButton.DPadDown);
            yield return Frames(3);
            Shot("focus-shop");
            yield return Frames(1);
        }

        /// <summary>The picture pixel (row 0 on top) 4 pixels left of a plate, half-way up.</summary>
        private void Remember(string name, string button)
        {
            var rect = refs.Buttons[button].RectTransform.ScreenRect;
            LeftOf[name] = new Vector2(rect.X - 4f, Engine.Screen.Height - rect.Center.Y);
        }
    }
}
