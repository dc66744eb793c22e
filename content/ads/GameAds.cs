using Gyrex.Content.Art;
using Gyrex.Platform;
using Gyrex.Platform.Ads;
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
        HouseCreative[] creatives =
        [
            new(Text("ads_promo_hexagon_title"), Text("ads_promo_hexagon_line"), Palette.ButtonAccent, art.Icon("hexagon")),
            new(Text("ads_promo_skins_title"), Text("ads_promo_skins_line"), Palette.Gold, art.Balls[2], Palette.Gold),
            new(Text("ads_promo_circle_title"), Text("ads_promo_circle_line"), Palette.ButtonPrimary, art.Icon("circle")),
            new(Text("ads_promo_trails_title"), Text("ads_promo_trails_line"), Palette.Gem, art.Balls[5], Palette.Gem),
        ];
        var sdk = AdsSdk.Install(engine, new HouseAdsNetwork(settings, creatives, seed), settings);
        sdk.Presenter.Texts = new AdTexts
        {
            Badge = Text("ads_badge"),
            RewardIn = Text("ads_reward_in"),
            RewardEarned = Text("ads_reward_earned"),
        };
        return sdk;
    }
}
