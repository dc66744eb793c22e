using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// The game in a real window under a virtual display: the home screen, a run in progress and the
/// score screen, saved as pictures a person can look at (their folder is printed).
/// </summary>
public sealed class ScreenshotTests
{
    [WindowFact]
    public void Home_play_and_score_screens_look_like_the_game()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-tests", "screens");
        Directory.CreateDirectory(folder);
        var home = Path.Combine(folder, "home.png");
        var play = Path.Combine(folder, "play.png");
        var score = Path.Combine(folder, "score.png");
        foreach (var old in new[] { home, play, score })
        {
            File.Delete(old);
        }
        using (var game = new TestGame(seed: 4))
        using (XvfbDisplay.Start())
        {
            var input = new ScriptedInputSource();
            GameSystems.Install(game.Engine, Tunables.Default, input);
            GameSceneRefs refs = null!;
            game.Build(scene => refs = GameScene.Build(scene));
            // The player starts a circle run and then keeps their hands off: the thorns end it, and the
            // score screen stays up with its buttons.
            var player = new HandsOffPlayer(game.Engine, refs, input);
            game.Engine.AddSystem(FramePhase.BeginFrame, player);
            var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
            {
                Frames = 3000,
                IsMuted = true,
                TargetFps = 0,
                FixedFrameTime = 1.0 / 60.0,
                Screenshots = [(8, home), (150, play), (2990, score)],
            });
            Assert.Equal(0, code);
            Assert.True(refs.ScorePanel.Enable, "the run had not ended by the last picture");
        }
        Console.WriteLine($"Screenshots of the game: {folder}");

        var homeImage = PngFiles.Read(home);
        // The two mode controls in their colours, left and right of the middle (540 x 960 window).
        AssertNear(homeImage, 165, 440, Art.Palette.ButtonPrimary);
        AssertNear(homeImage, 375, 440, Art.Palette.ButtonAccent);

        var playImage = PngFiles.Read(play);
        // The ring's bright band straight above and below its centre.
        var ringTop = 480 - (int)((Tunables.Default.Camera.RingCentreY + Tunables.Default.Ring.Radius + 0.08f) * 96f);
        AssertBright(playImage, 270, ringTop);
        var ringBottom = 480 - (int)((Tunables.Default.Camera.RingCentreY - Tunables.Default.Ring.Radius - 0.08f) * 96f);
        AssertBright(playImage, 270, ringBottom);

        var scoreImage = PngFiles.Read(score);
        // The replay control, revealed after the scale-in, below and right of the card.
        AssertNear(scoreImage, 270 + 85, 480 + 310, Art.Palette.ButtonPrimary);
    }

    private sealed class HandsOffPlayer(Engine engine, GameSceneRefs refs, ScriptedInputSource input) : IFrameSystem
    {
        public void RunPhase(FramePhase phase)
        {
            // The window brings its own input device; this player's scripted hand replaces it.
            var system = engine.GetService<InputSystem>()!;
            system.Source = input;
            var frame = engine.Time.FrameCount;
            if (frame == 12)
            {
                input.PressPointer(refs.Buttons["circleMode"].RectTransform.ScreenRect.Center);
            }
            else if (frame == 13)
            {
                input.ReleasePointer();
            }
        }
    }

    private static void AssertNear(PixelImage image, int x, int y, Color expected)
    {
        var (r, g, b) = At(image, x, y);
        var isNear = Math.Abs(r - (expected.R * 255f)) <= 30 && Math.Abs(g - (expected.G * 255f)) <= 30 && Math.Abs(b - (expected.B * 255f)) <= 30;
        Assert.True(isNear, $"pixel ({x}, {y}) from the top-left is ({r}, {g}, {b}), expected about {expected}");
    }

    private static void AssertBright(PixelImage image, int x, int y)
    {
        var (r, g, b) = At(image, x, y);
        Assert.True(g > 150 && b > 180, $"pixel ({x}, {y}) from the top-left is ({r}, {g}, {b}), expected the ring's bright cyan");
    }

    private static (int R, int G, int B) At(PixelImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }
}
