namespace Gyrex.Platform.Ads;

/// <summary>A banner's size. Smart banners span the screen's width; the SDK picks the height.</summary>
public readonly record struct AdSize(bool IsFullWidth, float HeightFraction)
{
    /// <summary>Full width, about the height a phone gives a standard banner in portrait.</summary>
    public static readonly AdSize SmartBanner = new(IsFullWidth: true, HeightFraction: 0.075f);
}

public enum AdPosition
{
    Bottom,
    Top,
}

public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}
