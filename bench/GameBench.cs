using Gyrex.Content;
using Gyrex.Content.Ads;
using Gyrex.Content.Autoplay;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;

namespace Gyrex.Bench;

/// <summary>The game scene on a headless engine with the bot playing, shared by the game benchmarks.</summary>
internal sealed class GameSession
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <param name="seed">Seeds the engine and the bot.</param>
    /// <param name="isPlaying">The bot plays; otherwise the scene idles on its home screen.</param>
    /// <param name="ads">The ads SDK's settings, when the ads are to be installed.</param>
    /// <param name="isPainted">Pictures and sounds are made for real, for benchmarks that draw; otherwise blank ones of the right sizes.</param>
    public GameSession(int seed, bool isPlaying, AdsOverrides? ads = null, bool isPainted = false)
    {
        Engine = new Engine(new EngineOptions { Log = new GameLog(), Seed = seed, DataFolder = Path.Combine(Path.GetTempPath(), "gyrex-bench-game") });
        GameSystems.Install(Engine, Tunables.Default, new ScriptedInputSource());
        if (ads is not null)
        {
            GameAds.Install(Engine, Tunables.Default, Content.Localization.LocalizationTable.For(Engine), isHeadless: !isPainted, ads);
        }
        GameSceneRefs refs = null!;
        Engine.LoadScene(scene => refs = GameScene.Build(scene, isHeadless: !isPainted));
        Refs = refs;
        Runs = RunLog.Install(Engine, refs);
        if (isPlaying)
        {
            AutoplayBot.Install(Engine, refs, Tunables.Default, seed);
        }
    }

    public Engine Engine { get; }

    public GameSceneRefs Refs { get; }

    public RunLog Runs { get; }

    /// <summary>A run is under way and its ball is in flight: the steady state of play.</summary>
    public bool IsBallFlying => Refs.Run.currentBallController is { } ball && !ball.IsDestroyed && !ball.IsDead && Refs.Game.PauseButton.ActiveSelf;

    public void Frame() => Engine.Frame(FrameSeconds);
}
