/*
 * Turns the ads JSON text into an AdsSettings whose values have been checked. Parse refuses a root
 * that is no object, then unknown fields, then reads each field through the local helpers Text and
 * Number, and last compares the unit identifiers with each other. Refusals here are
 * InvalidDataException, the type GameAds.Install catches to turn ads off for the session.
 */
using System.Text.Json;
using Gyrex.Platform.Ads;

namespace Gyrex.Content.Ads;

/// <summary>
/// Reads the house ads settings file. A missing or unknown field, an empty or repeated unit
/// identifier, or a number out of its range is refused with one error naming the file and the field.
/// </summary>
public static class AdsSettingsFile
{
    public const string FileName = "ads.json";

    /// <summary>
    /// Must hold the same names that Parse reads: a field read there but not listed here would be
    /// refused as unknown whenever a file supplied it.
    /// </summary>
    private static readonly string[] s_fields =
        ["appId", "bannerUnit", "interstitialUnit", "rewardedUnit", "latencySeconds", "fillRate", "videoSeconds", "rewardAmount", "rewardType"];

    /// <summary>The settings shipped with the game.</summary>
    public static AdsSettings Shipped() => Parse(Tunables.ReadEmbedded(FileName), FileName);

    public static AdsSettings Parse(string json, string fileName)
    {
        // The elements read below belong to the document and cannot be used after it is disposed,
        // so the settings are built inside this block.
        using (var document = DataFile.Open(json, fileName))
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{fileName}: the file holds no object.");
            }
            DataFile.RefuseUnknownFields(root, s_fields, field => $"{fileName}: unknown field \"{field}\".");
            string Text(string name)
            {
                // The kind is tested before GetString, which throws on a number or an object.
                if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
                {
                    throw new InvalidDataException($"{fileName}: \"{name}\" must be a text that is not empty.");
                }
                return value.GetString()!;
            }
            double Number(string name, double min, double max)
            {
                if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
                {
                    throw new InvalidDataException($"{fileName}: \"{name}\" must be a number.");
                }
                var n = value.GetDouble();
                // Both ends are allowed: a fillRate of 0 or 1 passes and 1.01 is refused. A huge
                // number such as 1e999 reads as infinity and fails the upper bound.
                return n >= min && n <= max ? n : throw new InvalidDataException($"{fileName}: \"{name}\" is {value.GetRawText()}; it must lie between {min} and {max}.");
            }
            var settings = new AdsSettings
            {
                AppId = Text("appId"),
                BannerUnit = Text("bannerUnit"),
                InterstitialUnit = Text("interstitialUnit"),
                RewardedUnit = Text("rewardedUnit"),
                LatencySeconds = Number("latencySeconds", 0, 30),
                FillRate = Number("fillRate", 0, 1),
                VideoSeconds = Number("videoSeconds", 0.5, 120),
                RewardAmount = Number("rewardAmount", 0, 1_000_000),
                RewardType = Text("rewardType"),
            };
            // The comparison is exact, so identifiers that differ only in case count as different.
            // The appId takes no part.
            if (settings.BannerUnit == settings.InterstitialUnit || settings.BannerUnit == settings.RewardedUnit || settings.InterstitialUnit == settings.RewardedUnit)
            {
                throw new InvalidDataException($"{fileName}: the three unit identifiers must differ; each unit serves one kind of ad.");
            }
            return settings;
        }
    }
}
