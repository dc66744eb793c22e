using Gyrex.Game.Replay;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public class ReplayProcessTests
{
    [Fact]
    public void A_run_recorded_here_is_verified_by_another_process_and_an_edited_score_is_not()
    {
        var replay = BotReplays.Honest;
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
}
