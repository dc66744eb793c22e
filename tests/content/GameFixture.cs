using Gyrex.Content.Ads;
using Gyrex.Content.Autoplay;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Input;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// The whole game scene on a headless engine, with scripted input and, as in the app, a cloud
/// database: the default file in the game's own data folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// The scene, with the house ads when <paramref name="adsJson"/> gives their settings (the
    /// shipped file's format); without it the session has no ads SDK, as when its file is bad.
    /// <paramref name="cloudBackends"/> serve the default file in place of the built-in ones.
    /// </summary>
    public GameFixture(int seed = 2024, Tunables? tunables = null, string? adsJson = null, IPreferenceStore? prefs = null, CloudBackends? cloudBackends = null)
    {
        Tunables = tunables ?? Tunables.Default;
        Game = new TestGame(seed, prefs: prefs);
        Cloud = CloudServices.Install(Game.Engine, CloudAddress.Parse(null, Game.DataFolder), cloudBackends ?? new CloudBackends());
        Input = new ScriptedInputSource();
        GameSystems.Install(Game.Engine, Tunables, Input);
        if (adsJson is not null)
        {
            Ads = GameAds.Install(Game.Engine, Tunables, Content.Localization.LocalizationTable.For(Game.Engine), isHeadless: true, settingsJson: adsJson);
        }
        GameSceneRefs? refs = null;
        Game.Build(scene => refs = GameScene.Build(scene, Tunables, isHeadless: true));
        Refs = refs!;
    }

    public Tunables Tunables { get; }

    public AdsSdk? Ads { get; }

    public TestGame Game { get; }

    public CloudServices Cloud { get; }

    public ScriptedInputSource Input { get; }

    public GameSceneRefs Refs { get; }

    public AutoplayBot StartBot(int seed = 7) => AutoplayBot.Install(Game.Engine, Refs, Tunables, seed);

    public void Dispose()
    {
        Game.Dispose();
        Cloud.Dispose();
    }
}
