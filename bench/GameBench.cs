using Gyrex.Content;
using Gyrex.Content.Ads;
using Gyrex.Content.Autoplay;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench;

/// <summary>The game scene on a headless engine with the bot playing, shared by the game benchmarks.</summary>
internal sealed class GameSession
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// A session on <paramref name="tunables"/> (the shipped field unless given), the bot playing with
    /// <paramref name="skill"/> (its skilled hands unless given), with house ads when <paramref name="ads"/> are given;
    /// <paramref name="isPainted"/> makes pictures and sounds for real, for benchmarks that draw;
    /// <paramref name="prefs"/> is the preference store (one in memory unless given).
    /// </summary>
    public GameSession(int seed, bool isPlaying, AdsOverrides? ads = null, Tunables? tunables = null, BotTunables? skill = null, bool isPainted = false, IPreferenceStore? prefs = null)
    {
        tunables ??= Tunables.Default;
        Engine = new Engine(new EngineOptions { Log = new GameLog(), Seed = seed, DataFolder = Path.Combine(Path.GetTempPath(), "gyrex-bench-game"), Prefs = prefs });
        GameSystems.Install(Engine, tunables, new ScriptedInputSource());
        if (ads is not null)
        {
            GameAds.Install(Engine, tunables, Content.Localization.LocalizationTable.For(Engine), isHeadless: !isPainted, ads);
        }
        GameSceneRefs refs = null!;
        Engine.LoadScene(scene => refs = GameScene.Build(scene, tunables, isHeadless: !isPainted));
        Refs = refs;
        Runs = RunLog.Install(Engine, refs);
        if (isPlaying)
        {
            AutoplayBot.Install(Engine, refs, tunables, seed, skill);
        }
    }

    public Engine Engine { get; }

    public GameSceneRefs Refs { get; }

    public RunLog Runs { get; }

    /// <summary>A run is under way and its ball is in flight: the steady state of play.</summary>
    public bool IsBallFlying => Refs.Run.currentBallController is { } ball && !ball.IsDestroyed && !ball.IsDead && Refs.Game.PauseButton.ActiveSelf;

    public void Frame() => Engine.Frame(FrameSeconds);
}
