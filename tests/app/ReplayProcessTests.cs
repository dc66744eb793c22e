using Gyrex.Content;
using Gyrex.Content.Autoplay;
using Gyrex.Content.Replay;
using Gyrex.Game.Replay;
using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public class ReplayProcessTests
{
    [Fact]
    public void A_run_recorded_here_is_verified_by_another_process_and_an_edited_score_is_not()
    {
        var replay = RecordOneRun();
        var folder = TempFolder.Create("replay-file");
        try
        {
            VerifyInAnotherProcess(replay, folder);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static void VerifyInAnotherProcess(RunReplay replay, string folder)
    {
        var file = Path.Combine(folder, "run.gyrp");
        File.WriteAllBytes(file, ReplayCodec.Write(replay));

        var honest = GameProcess.Run(["--verify-replay", file, "--score", replay.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(honest.ExitCode == 0, honest.ToString());
        Assert.Contains($"verified: {replay.Score} points", honest.Stdout);

        var edited = GameProcess.Run(["--verify-replay", file, "--score", (replay.Score + 10).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(1, edited.ExitCode);
        Assert.Contains("rejected: score-differs", edited.Stdout);

        File.WriteAllBytes(file, ReplayCodec.Write(replay)[..40]);
        var cut = GameProcess.Run(["--verify-replay", file]);
        Assert.Equal(1, cut.ExitCode);
        Assert.Contains("rejected: malformed", cut.Stdout);
        cut.AssertNoCrash();
    }

    private static RunReplay RecordOneRun()
    {
        // Nothing is written to the data folder by a headless scene without a cloud database.
        var engine = new Engine(new EngineOptions { Log = new GameLog { MinimumLevel = LogLevel.Error }, Seed = 99, DataFolder = Path.Combine(Path.GetTempPath(), "gyrex-replay-recording") });
        var recorder = GameReplays.Record(engine);
        GameSystems.Install(engine, Tunables.Default);
        GameSceneRefs refs = null!;
        engine.LoadScene(scene => refs = GameScene.Build(scene, Tunables.Default, isHeadless: true));
        AutoplayBot.Install(engine, refs, Tunables.Default, seed: 3);
        for (var frame = 0; frame < 60 * 60 * 5 && recorder.Last is null; frame++)
        {
            engine.Frame(1.0 / 60.0);
        }
        return recorder.Last ?? throw new InvalidOperationException("the bot finished no run");
    }
}
