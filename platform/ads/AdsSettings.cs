namespace Gyrex.Platform.Ads;

/// <summary>
/// How the house network behaves: the unit identifiers it serves, how long a load takes, the
/// share of loads that find an ad, and how long a rewarded video runs.
/// </summary>
public sealed record AdsSettings
{
    public string AppId { get; init; } = "";

    public string BannerUnit { get; init; } = "";

    public string InterstitialUnit { get; init; } = "";

    public string RewardedUnit { get; init; } = "";

    /// <summary>Seconds of the game's unscaled time from a load call to its loaded or failed event.</summary>
    public double LatencySeconds { get; init; } = 0.8;

    /// <summary>0..1: the chance that a load finds an ad.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds of unscaled time a rewarded video plays before it pays.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    public double RewardAmount { get; init; } = 1.0;

    public string RewardType { get; init; } = "gems";
}
