using Gyrex.Content.Autoplay;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// Frames of play while a ball is in flight make no garbage on the main thread, apart from what
/// the physics library makes inside its own steps: a collector that has nothing to collect never
/// pauses a run. Counted over the same stretch of the bot's play whatever the machine's speed.
/// </summary>
public sealed class SteadyPlayBytesTests
{
    // Past the first runs, where every pool and table reaches its size.
    private const int WarmFrames = 3000;
    private const int CountedFrames = 6000;

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Frames_with_the_ball_in_flight_make_nothing_but_the_physics_librarys_bytes(string store)
    {
        using var folder = new ScratchFolder();
        using var prefs = store == "sqlite" ? (SqlitePreferenceStore)PreferenceStores.Open(folder.Path, new GameLog()) : null;
        using var game = new TestGame(seed: 3, prefs: (IPreferenceStore?)prefs ?? new MemoryPreferenceStore());
        // As the game runs: its developer's lines are not written, and a sound device keeps no record of calls.
        game.Log.MinimumLevel = LogLevel.Info;
        // Offline: a leaderboard read arriving from the database makes what it reads, at a moment
        // no count of frames can fix, and it is the board's work, not a frame's.
        using var cloud = CloudServices.Install(game.Engine, "offline://", new CloudBackends());
        GameSystems.Install(game.Engine, Tunables.Default, new ScriptedInputSource());
        game.Engine.Service<AudioSystem>().UseBackend(new SilentAudioBackend { MaximumRecordedCalls = 0 });
        GameSceneRefs refs = null!;
        game.Build(scene => refs = GameScene.Build(scene, Tunables.Default, isHeadless: true));
        AutoplayBot.Install(game.Engine, refs, Tunables.Default, seed: 3);
        var physics = game.Engine.GetRequiredService<PhysicsWorld>();
        var gemsBefore = game.Prefs.GetInt("GemNumber");
        game.Step(WarmFrames);

        long bytes = 0;
        var counted = 0;
        var coins = 0;
        var gems = game.Prefs.GetInt("GemNumber");
        for (var frame = 0; counted < CountedFrames && frame < CountedFrames * 20; frame++)
        {
            var isFlying = IsBallFlying(refs);
            var library = physics.LibraryAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
            if (isFlying && IsBallFlying(refs))
            {
                bytes += made;
                counted++;
                coins += game.Prefs.GetInt("GemNumber") - gems;
            }
            gems = game.Prefs.GetInt("GemNumber");
        }

        Assert.Equal(CountedFrames, counted);
        // The stretch holds the writes that matter: coins taken in flight, each storing the balance.
        Assert.True(coins > 0, "no coin was taken while counting");
        Assert.True(gems > gemsBefore);
        Assert.Equal(0, bytes);
        Assert.DoesNotContain(game.Capture.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("cloud database dependencies", StringComparison.Ordinal));
    }

    private static bool IsBallFlying(GameSceneRefs refs) =>
        refs.Run.currentBallController is { } ball && !ball.IsDestroyed && !ball.IsDead && refs.Game.PauseButton.ActiveSelf;

    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = TempFolder.Create("steady-play");

        public void Dispose() => TempFolder.Delete(Path);
    }
}
