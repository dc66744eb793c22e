using Gyrex.Content;
using Gyrex.Content.Autoplay;
using Gyrex.Content.Replay;
using Gyrex.Game.Replay;
using Gyrex.Platform;
using Gyrex.Platform.Log;

namespace Gyrex.App.Tests;

/// <summary>Runs the bot played in this process, recorded as the game records them, and replays made from one to break a rule each.</summary>
internal static class BotReplays
{
    private static readonly Lazy<RunReplay> s_honest = new(() => Record(1)[0]);

    /// <summary>An honest run's replay, recorded once per test process.</summary>
    public static RunReplay Honest => s_honest.Value;

    public static List<RunReplay> Record(int runs)
    {
        // Nothing is written to the data folder by a headless scene without a cloud database.
        var engine = new Engine(new EngineOptions { Log = new GameLog { MinimumLevel = LogLevel.Error }, Seed = 99, DataFolder = Path.Combine(Path.GetTempPath(), "gyrex-replay-recording") });
        var recorder = GameReplays.Record(engine);
        List<RunReplay> replays = [];
        recorder.Recorded += replays.Add;
        GameSystems.Install(engine, Tunables.Default);
        GameSceneRefs refs = null!;
        engine.LoadScene(scene => refs = GameScene.Build(scene, Tunables.Default, isHeadless: true));
        AutoplayBot.Install(engine, refs, Tunables.Default, seed: 3);
        for (var frame = 0; frame < 60 * 60 * 20 && replays.Count < runs; frame++)
        {
            engine.Frame(1.0 / 60.0);
        }
        return replays.Count >= runs ? replays : throw new InvalidOperationException($"the bot finished {replays.Count} runs of {runs}");
    }

    /// <summary>The same run with other frames, other build or other claims: each of the fields given replaces the honest one's.</summary>
    public static RunReplay With(RunReplay r, string? build = null, int? score = null, ushort[]? ticks = null) => new()
    {
        Build = build ?? r.Build,
        RecordedAt = r.RecordedAt,
        Seed = r.Seed,
        Mode = r.Mode,
        RingQuanta = r.RingQuanta,
        StartGems = r.StartGems,
        StartOfferCount = r.StartOfferCount,
        BallSkin = r.BallSkin,
        Ticks = ticks ?? r.Ticks,
        Turns = ticks is null ? r.Turns : new int[ticks.Length],
        Events = ticks is null ? r.Events : [],
        Score = score ?? r.Score,
        Gems = r.Gems,
    };

    /// <summary>A run that never ends within its frames and takes the replayer a few seconds: frames of the shortest time there is.</summary>
    public static RunReplay Slow(RunReplay r) => With(r, ticks: Enumerable.Repeat((ushort)1, 150_000).ToArray());

    /// <summary>More frames than any run may have.</summary>
    public static RunReplay Endless(RunReplay r) => With(r, ticks: Enumerable.Repeat((ushort)1, ReplayCodec.MaxFrames + 1).ToArray());
}
