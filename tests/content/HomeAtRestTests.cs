using System.Numerics;
using Gyrex.Platform.Raylib;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

public sealed class HomeAtRestTests
{
    /// <summary>The dust drifts in play and stands still on a home screen at rest, so only what really moves is redrawn.</summary>
    [Fact]
    public void The_dust_stands_still_while_home_is_at_rest_and_drifts_again_in_a_run()
    {
        using var f = new GameFixture();
        var dust = f.Game.Engine.Scene.Find("Dust")!;
        // Tweens of the opening run for its first seconds.
        f.Game.StepSeconds(6);
        var atRest = dust.Transform.LocalPosition;
        f.Game.StepSeconds(2);
        Assert.Equal(atRest, dust.Transform.LocalPosition);

        f.Refs.Game.OnPlayButtonClick("circleMode");
        f.Game.StepSeconds(2);
        Assert.NotEqual(atRest, dust.Transform.LocalPosition);
        f.Game.AssertNoErrors();
    }

    /// <summary>
    /// A screenshot series of the home screen at rest: it still looks alive (the preview ring turns
    /// and its ball moves), and each picture redrawn only where it changed, over the kept frame and
    /// its still back, is to the bit the picture that drawing every command into the texture gives.
    /// </summary>
    [WindowFact]
    public void The_home_screen_at_rest_keeps_moving_and_redrawing_only_its_changes_gives_the_whole_picture()
    {
        using var display = XvfbDisplay.Start();
        var folder = Path.Combine(Path.GetTempPath(), $"gyrex-home-rest-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var changes = Shots(folder, "changes", KeptFrameMode.RedrawnWhereChanged);
            var whole = Shots(folder, "whole", KeptFrameMode.RedrawnWhole);
            var direct = Shots(folder, "direct", KeptFrameMode.Off);
            var pictures = changes.Select(PngFiles.Read).ToArray();
            for (var i = 0; i < changes.Length; i++)
            {
                var other = PngFiles.Read(whole[i]);
                Assert.True(Differing(pictures[i], other) == 0, $"{changes[i]} is not {whole[i]}: {Where(pictures[i], other)}");
                // Drawn into a texture, a frame is rasterised with its rows the other way up from the
                // window's, which may round a blended or filtered texel by a step or two; a part left
                // undrawn or stale differs by far more.
                var window = PngFiles.Read(direct[i]);
                Assert.True(Differing(other, window, tolerance: 3) == 0, $"{whole[i]} is not {direct[i]}: {Where(other, window)}");
            }
            for (var i = 1; i < pictures.Length; i++)
            {
                // The preview sits in the middle of the screen, a little above the centre.
                var (w, h) = (pictures[i].Width, pictures[i].Height);
                var moved = Differing(pictures[i - 1], pictures[i], new Vector4(w * 0.25f, h * 0.3f, w * 0.75f, h * 0.58f));
                Assert.True(moved > 200, $"only {moved} bytes of the preview changed between {changes[i - 1]} and {changes[i]}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string[] Shots(string folder, string name, KeptFrameMode kept)
    {
        using var game = new TestGame(seed: 8);
        GameSystems.Install(game.Engine, Tunables.Default);
        game.Build(scene => GameScene.Build(scene));
        // At rest from about six seconds in, when the opening's tweens are over.
        long[] frames = [420, 450, 480, 510];
        var paths = frames.Select(n => Path.Combine(folder, $"{name}-{n}.png")).ToArray();
        var code = RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Frames = frames[^1] + 1,
            IsMuted = true,
            TargetFps = 0,
            FixedFrameTime = 1.0 / 60.0,
            KeptFrame = kept,
            Screenshots = [.. frames.Zip(paths)],
        });
        Assert.Equal(0, code);
        return paths;
    }

    /// <summary>Where two pictures differ and by how much at most, for the failure message.</summary>
    private static string Where(Gyrex.Platform.Render.PixelImage a, Gyrex.Platform.Render.PixelImage b)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, most = 0;
        for (var i = 0; i < a.Rgba.Length; i++)
        {
            var d = Math.Abs(a.Rgba[i] - b.Rgba[i]);
            if (d > 0)
            {
                var p = i / 4;
                (x0, y0, x1, y1) = (Math.Min(x0, p % a.Width), Math.Min(y0, p / a.Width), Math.Max(x1, p % a.Width), Math.Max(y1, p / a.Width));
                most = Math.Max(most, d);
            }
        }
        return $"pixels ({x0}, {y0}) to ({x1}, {y1}) differ, by {most} at most";
    }

    /// <summary>Bytes that differ by more than <paramref name="tolerance"/>, inside <paramref name="area"/> (x0, y0, x1, y1 in pixels) when given.</summary>
    private static int Differing(Gyrex.Platform.Render.PixelImage a, Gyrex.Platform.Render.PixelImage b, Vector4? area = null, int tolerance = 0)
    {
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        var r = area ?? new Vector4(0, 0, a.Width, a.Height);
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.W; y++)
        {
            for (var x = (int)r.X; x < (int)r.Z; x++)
            {
                for (var k = 0; k < 4; k++)
                {
                    var i = (((y * a.Width) + x) * 4) + k;
                    n += Math.Abs(a.Rgba[i] - b.Rgba[i]) > tolerance ? 1 : 0;
                }
            }
        }
        return n;
    }
}
