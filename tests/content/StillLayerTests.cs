/*
 * Plays one seeded bot session twice in a real window on a virtual display, with the still layer
 * on and then off, and compares the saved screenshots byte by byte. Shots runs one session and
 * returns its picture paths in a fixed order, so the same index in both arrays is the same frame.
 * Seeds and frame time are fixed, which leaves the layer switch as the setting that differs
 * between the two.
 */
using Gyrex.Content.Autoplay;
using Gyrex.Platform.Input;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

public sealed class StillLayerTests
{
    /// <summary>The same seeded run, frame for frame, with the still back drawn from its texture and drawn directly.</summary>
    [WindowFact]
    public void A_run_drawn_from_the_still_layer_is_the_same_picture_to_the_pixel()
    {
        using var display = XvfbDisplay.Start();
        var folder = Path.Combine(Path.GetTempPath(), $"gyrex-still-layer-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var withLayer = Shots(folder, "layer", isStillLayerUsed: true);
            var direct = Shots(folder, "direct", isStillLayerUsed: false);

            for (var i = 0; i < withLayer.Length; i++)
            {
                var a = PngFiles.Read(withLayer[i]);
                var b = PngFiles.Read(direct[i]);
                // Sizes first: the loop below walks both arrays with one index, so it needs equal
                // lengths.
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                var differing = 0;
                for (var p = 0; p < a.Rgba.Length; p++)
                {
                    differing += a.Rgba[p] != b.Rgba[p] ? 1 : 0;
                }
                Assert.True(differing == 0, $"{differing} bytes differ in {withLayer[i]} and {direct[i]}");
            }
        }
        finally
        {
            // Runs after a failed comparison too, so the pictures do not outlive the test.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Home screen, then frames of a run with the bot playing (ball in flight, thorns, trail).</summary>
    private static string[] Shots(string folder, string name, bool isStillLayerUsed)
    {
        using var game = new TestGame(seed: 8);
        var input = new ScriptedInputSource();
        GameSystems.Install(game.Engine, Tunables.Default, input);
        GameSceneRefs refs = null!;
        game.Build(scene => refs = GameScene.Build(scene));
        AutoplayBot.Install(game.Engine, refs, Tunables.Default, seed: 2);
        string[] paths = [Path.Combine(folder, name + "-30.png"), Path.Combine(folder, name + "-300.png"), Path.Combine(folder, name + "-420.png")];
        // The run lasts 421 frames so that the last screenshot, at frame 420, is reached; at 1/60
        // s a frame the pictures fall near 0.5, 5 and 7 seconds.
        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Frames = 421,
            IsMuted = true,
            TargetFps = 0,
            FixedFrameTime = 1.0 / 60.0,
            IsStillLayerUsed = isStillLayerUsed,
            Screenshots = [(30, paths[0]), (300, paths[1]), (420, paths[2])],
        });
        Assert.Equal(0, code);
        return paths;
    }
}
