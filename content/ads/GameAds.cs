using Gyrex.Content.Art;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Shell;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
using Gyrex.Platform.Scenes;
using Zolt.Localization;

namespace Gyrex.Content.Ads;

/// <summary>What a session may change of the shipped ads settings (from the command line).</summary>
public sealed record AdsOverrides(double? FillRate = null, double? LatencySeconds = null);

/// <summary>
/// Gives the engine its ads SDK with the game's house ads: the modes and the shop promoted with
/// the game's own pictures and words. A settings file that cannot be used turns ads off for the
/// session with one error line; the game plays on without them.
/// </summary>
public static class GameAds
{
    /// <summary>
    /// Installs the SDK from the shipped settings (or <paramref name="settingsJson"/>), with the
    /// session's overrides. The network's fill draws use <paramref name="seed"/>, apart from the
    /// game's own random numbers, so ads never change how a seeded run plays.
    /// </summary>
    public static AdsSdk? Install(Engine engine, Tunables tunables, LocalizedDataManager strings, bool isHeadless, AdsOverrides? overrides = null, string? settingsJson = null, int seed = 1)
    {
        AdsSettings settings;
        try
        {
            settings = settingsJson is null ? AdsSettingsFile.Shipped() : AdsSettingsFile.Parse(settingsJson, AdsSettingsFile.FileName);
        }
        catch (InvalidDataException e)
        {
            engine.Log.Error($"{e.Message} Ads are off for this session.");
            return null;
        }
        settings = settings with
        {
            FillRate = overrides?.FillRate ?? settings.FillRate,
            LatencySeconds = overrides?.LatencySeconds ?? settings.LatencySeconds,
        };
        var art = GameArtSet.For(tunables, isPainted: !isHeadless, engine.Log, engine.Device.DataFolder);
        string Text(string key) => strings.GetData<string>(key);
        (string Key, HouseCreative Creative)[] promotions =
        [
            ("ads_promo_hexagon", new("", "", Palette.ButtonAccent, art.Icon("hexagon"))),
            ("ads_promo_skins", new("", "", Palette.Gold, art.Balls[2], Palette.Gold)),
            ("ads_promo_circle", new("", "", Palette.ButtonPrimary, art.Icon("circle"))),
            ("ads_promo_trails", new("", "", Palette.Gem, art.Balls[5], Palette.Gem)),
        ];
        // The house ad for the other mode leads to it: pressed on the home screen with nothing over it, it starts a run there.
        promotions[0].Creative.Pressed = static () =>
        {
            var game = GameController.Instance;
            var back = NotificationController.Instance;
            if (game.Exists() && game.HomePanel.Enable && !game.HomePanel.OnTransition && !game.IsRunInProgress
                && (back is null || !back.backSteps.Exists(static s => s.IsOpen())))
            {
                game.OnPlayButtonClick("hexagonMode");
            }
        };
        var sdk = AdsSdk.Install(engine, new HouseAdsNetwork(settings, [.. promotions.Select(p => p.Creative)], seed), settings);
        // The ads speak the player's language from the first frame on, and again after every switch.
        void Translate()
        {
            foreach (var (key, creative) in promotions)
            {
                creative.Title = Text(key + "_title");
                creative.Line = Text(key + "_line");
            }
            sdk.Presenter.Texts = new AdTexts
            {
                Badge = Text("ads_badge"),
                RewardIn = Text("ads_reward_in"),
                RewardEarned = Text("ads_reward_earned"),
            };
        }
        Translate();
        strings.onChangeDefaultLanguage += Translate;
        return sdk;
    }
}
