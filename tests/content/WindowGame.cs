using Gyrex.Content.Ads;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Input;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

/// <summary>
/// The whole game scene ready for a window test: a virtual display that lives as long as it, the
/// preferences a test starts from, the game's systems (with a scripted hand when one is given),
/// optionally the cloud on its default file and the ads with their own settings, then the scene.
/// Disposing it closes the game and then the display.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    /// <summary>House ads that load at once and play a short video, so a test reaches the store's and the score's videos quickly.</summary>
    public const string QuickAds = """
        { "appId": "app", "bannerUnit": "b", "interstitialUnit": "i", "rewardedUnit": "r",
          "latencySeconds": 0.3, "fillRate": 1, "videoSeconds": 1.5, "rewardAmount": 1, "rewardType": "gems" }
        """;

    private readonly XvfbDisplay _display;
    private readonly CloudServices? _cloud;

    public WindowGame(int seed, ScriptedInputSource? input = null, string? language = null, int? gems = null, bool hasCloud = false, string? adsSettings = null)
    {
        _display = XvfbDisplay.Start();
        Game = new TestGame(seed);
        try
        {
            if (hasCloud)
            {
                _cloud = CloudServices.Install(Game.Engine, CloudAddress.Parse(null, Game.DataFolder), new CloudBackends());
            }
            if (gems is { } balance)
            {
                Game.Prefs.SetInt("GemNumber", balance);
            }
            if (language is not null)
            {
                Game.Prefs.SetString("DefaultLocalizedLanguage", language);
            }
            GameSystems.Install(Game.Engine, Tunables.Default, input);
            if (adsSettings is not null)
            {
                Ads = GameAds.Install(Game.Engine, Tunables.Default, Content.Localization.LocalizationTable.For(Game.Engine), isHeadless: false, settingsJson: adsSettings)!;
            }
            GameSceneRefs refs = null!;
            Game.Build(scene => refs = GameScene.Build(scene));
            Refs = refs;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public TestGame Game { get; }

    public Engine Engine => Game.Engine;

    public GameSceneRefs Refs { get; } = null!;

    /// <summary>The ads' SDK when the game was given ads settings.</summary>
    public AdsSdk? Ads { get; }

    /// <summary>A folder for one test's pictures, per test process: test runs of other checkouts on the machine write pictures too.</summary>
    public static string PictureFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-tests", $"{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Dispose()
    {
        _cloud?.Dispose();
        Game.Dispose();
        _display.Dispose();
    }
}
