/*
 * Records runs that a bot plays in a headless game and checks that replaying them gives the same
 * end. Record is the source for the tests: it drives one game through a named session, with uneven
 * frames, pauses, lost focus or gems for continuing, until enough runs are collected. The tests
 * then replay those runs, replay one with a changed turn, or measure their encoded size.
 */
using Gyrex.Content.Replay;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;
using Gyrex.Platform.Prefs;

namespace Gyrex.Content.Tests.Replay;

/// <summary>Runs the bot played in a session, each replayed in an engine of its own to the same end.</summary>
public class ReplayTests
{
    public static TheoryData<string> Sessions => ["steady", "jittery", "continue", "pause", "focus", "long"];

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Bot_runs_replay_to_the_same_points_gems_and_deaths_in_a_fresh_engine(string session)
    {
        // From the third run on, the field has been home and back, and the ring's fixtures have come back in another order.
        var replays = session == "long" ? Record(session, runs: 8, seed: 11) : Record(session, runs: 4);
        Assert.Contains(replays, r => r.Mode == GameMode.Circle);
        Assert.Contains(replays, r => r.Mode == GameMode.HexCircle);
        Assert.Contains(replays, r => r.Events.Any(static e => e.Kind == ReplayEventKind.Shield));
        // Sessions that interrupt play must have left their event in some run, otherwise the
        // replay would prove nothing about it; the others expect no special kind.
        var expected = session switch
        {
            "continue" => ReplayEventKind.Continue,
            "pause" => ReplayEventKind.Pause,
            "focus" => ReplayEventKind.FocusLost,
            _ => (ReplayEventKind?)null,
        };
        if (expected is { } kind)
        {
            Assert.Contains(replays, r => r.Events.Any(e => e.Kind == kind));
        }
        foreach (var replay in replays)
        {
            // Through its bytes, as a server would get it.
            var read = ReplayCodec.Read(ReplayCodec.Write(replay), replay.Build, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var problem);
            Assert.True(read is not null, problem.ToString());
            var outcome = ReplayPlayer.Play(read!);
            // A null difference means the replay ended as recorded.
            Assert.Null(outcome.DifferenceFrom(replay));
            Assert.Equal(replay.Score, outcome.Score);
        }
    }

    [Fact]
    public void A_run_played_on_other_turns_comes_to_another_end()
    {
        var replay = Record("steady", runs: 1)[0];
        // Cloned because the untouched recording is what the edited run is compared with below.
        var turns = (int[])replay.Turns.Clone();
        // One firm turn the player never made, a few frames after the launch.
        turns[90] += 45 * 256;
        var edited = new RunReplay
        {
            Build = replay.Build,
            Seed = replay.Seed,
            Mode = replay.Mode,
            RingQuanta = replay.RingQuanta,
            Ticks = replay.Ticks,
            Turns = turns,
            Events = replay.Events,
            Score = replay.Score,
            Gems = replay.Gems,
        };
        Assert.NotNull(ReplayPlayer.Play(edited).DifferenceFrom(replay));
    }

    [Fact]
    public void A_minute_of_play_is_a_few_kilobytes_even_at_a_window_s_uneven_frame_times()
    {
        var replays = Record("jittery", runs: 2);
        var frames = replays.Sum(static r => r.FrameCount);
        var bytes = replays.Sum(static r => ReplayCodec.Write(r).Length);
        // 3600 frames are a minute at 60 per second: 4000 bytes over 7200 frames come to 2000 a
        // minute.
        var perMinute = bytes * 3600.0 / frames;
        Assert.InRange(perMinute, 1, 8 * 1024);
    }

    internal static List<RunReplay> Record(string session, int runs, int seed = 2024)
    {
        var prefs = new MemoryPreferenceStore();
        if (session == "continue")
        {
            // Set before the game is built on this store, so it starts with gems to spend on a
            // continue.
            prefs.SetInt("GemNumber", 500);
        }
        using var f = new GameFixture(seed, prefs: prefs);
        var recorder = GameReplays.Record(f.Game.Engine);
        List<RunReplay> replays = [];
        // Subscribed before the bot starts, so the first run is collected too.
        recorder.Recorded += replays.Add;
        f.StartBot(seed == 2024 ? 7 : seed);
        // A fixed seed gives the jittery session the same frame times on every execution.
        var random = new Random(5);
        var frame = 0;
        var pausedAt = -1;
        var game = f.Game;
        game.StepUntil(() =>
        {
            frame++;
            if (session == "jittery")
            {
                // A window's frames: around 1/60 s, now and then a long one.
                game.FrameSeconds = random.Next(20) == 0 ? 0.05 : 1.0 / 60.0 + (random.NextDouble() - 0.5) * 0.004;
            }
            var isRunning = f.Refs.Game.IsRunInProgress && f.Refs.Run.currentBallController is not null;
            // Interrupts on multiples of 700 frames, and only during a run; if frame 700 falls
            // between runs, the next chance is 1400.
            if ((session is "pause" or "focus") && isRunning && frame % 700 == 0 && pausedAt < 0)
            {
                pausedAt = frame;
                if (session == "pause")
                {
                    f.Refs.Pause.OnPauseButtonClicked();
                }
                else
                {
                    game.Engine.Screen.HasFocus = false;
                }
            }
            // Ends the interruption 90 frames later, so one begun at 1400 ends at 1490. Both
            // sessions take this path, since lost focus also needs the resume click, and resetting
            // pausedAt allows the next interruption.
            if (pausedAt > 0 && frame == pausedAt + 90)
            {
                game.Engine.Screen.HasFocus = true;
                f.Refs.Pause.OnResumeClicked();
                pausedAt = -1;
            }
            return replays.Count >= runs;
        }, maxFrames: 60 * 60 * 10, timeoutSeconds: 240);
        // The frame limit is ten minutes of play at 60 frames per second; running out of it is
        // reported with the number of runs reached.
        Assert.True(replays.Count >= runs, $"only {replays.Count} runs recorded");
        game.AssertNoErrors();
        return replays;
    }
}
