using Gyrex.Content.Replay;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Game.Shell;
using Gyrex.Game.Wallet;

namespace Gyrex.Content.Tests.Replay;

/// <summary>
/// The game verifies its own bests on a thread of its own while the player plays on: the engine
/// that replays a run and the one being played must not reach each other's objects.
/// </summary>
public class VerifierBesideGameTests
{
    [Fact]
    public void A_replay_played_on_another_thread_leaves_the_live_game_its_own_objects_and_still_verifies()
    {
        var replay = ReplayTests.Record("steady", 1)[0];
        using var f = new GameFixture(99);
        f.Game.Step(10);
        object?[] Live()
        {
            // Read as the game's code reads them: on its main thread, which the window's loop keeps bound.
            var previous = SynchronizationContext.Current;
            f.Game.Engine.MainThread.BindToCurrentThread();
            try
            {
                return
                [
                    GameController.Instance, GyrexController.Instance, ContinueManager.Instance, ItemSpawnController.Instance,
                    GemController.Instance, LeaderBoardManager.Instance, NotificationController.Instance, StoreComtroller.Instance,
                ];
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
        var before = Live();
        Assert.DoesNotContain(null, before);
        Assert.Same(f.Refs.Game, GameController.Instance);
        Assert.Same(f.Refs.Run, GyrexController.Instance);

        ReplayOutcome? outcome = null;
        var worker = new Thread(() => outcome = ReplayPlayer.Play(replay));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(2)), "the replay did not finish");

        var after = Live();
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Same(before[i], after[i]);
        }
        Assert.NotNull(outcome);
        Assert.Null(outcome.DifferenceFrom(replay));
        f.Game.Step(60);
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void A_replay_played_to_its_end_lets_go_of_everything_it_opened()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A game verifies every best it posts: a replay that kept its scene's cloud client open
        // kept a thread, the file and the whole engine for good, one more with each replay.
        var replay = ReplayTests.Record("steady", 1)[0];
        var scratch = Directory.CreateTempSubdirectory("gyrex-replay-test-").FullName;
        try
        {
            Assert.NotNull(ReplayPlayer.Play(replay, scratch));
            var open = Directory.GetFiles("/proc/self/fd")
                .Select(static fd => new FileInfo(fd).LinkTarget)
                .Where(target => target is not null && target.StartsWith(scratch, StringComparison.Ordinal))
                .ToList();
            Assert.Empty(open);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
