using Gyrex.Content;
using Gyrex.Content.Ads;
using Gyrex.Content.Art;
using Gyrex.Content.Replay;
using Gyrex.Content.Sound;
using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;

namespace Gyrex.App;

internal static class GameStartup
{
    /// <summary>
    /// Starts making, on workers, the pictures of the scene and the music unless the session is
    /// muted; the scene waits for the pictures when it is built, the first frame for what is left
    /// of the music. Returns the painting of the window's icons at <paramref name="iconSizes"/>,
    /// which the window starts after its first frame (see <see cref="BackendOptions.Icons"/>).
    /// </summary>
    public static Func<IReadOnlyList<PixelImage>> PrepareWindow(GameLog log, string dataFolder, bool isMuted, int[] iconSizes)
    {
        GameArtSet.Prepare(log, dataFolder);
        if (!isMuted)
        {
            GameSounds.PrepareMusic();
        }
        return () => [.. iconSizes.Select(AppIcon.Paint)];
    }

    /// <summary>The game scene, with the bot and the session report when the command line asks.</summary>
    public static void BuildScene(Engine engine, AppOptions options)
    {
        var tunables = Tunables.Default;
        GameSystems.Install(engine, tunables);
        GameAds.Install(engine, tunables, Content.Localization.LocalizationTable.For(engine), options.IsHeadless,
            new AdsOverrides(options.AdFillRate, options.AdLatencySeconds), seed: options.Seed ?? 1);
        GameReplays.Record(engine);
        GameSceneRefs refs = null!;
        engine.LoadScene(scene => refs = GameScene.Build(scene, tunables, isHeadless: options.IsHeadless));
        var report = options.ReportPath is { } path ? ReportSession.Start(engine, refs, path, options.Frames) : null;
        if (options.IsAutoplay)
        {
            AutoplaySession.Start(engine, refs, tunables, options.Seed ?? 1, report);
        }
    }
}
