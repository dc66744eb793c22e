namespace Gyrex.Platform.Ads;

/// <summary>The words the SDK draws on its ads; the game hands over its own language's.</summary>
public sealed record AdTexts
{
    public string Badge { get; init; } = "Ad";

    /// <summary>Composite format with the whole seconds left as {0}.</summary>
    public string RewardIn { get; init; } = "Reward in {0} s";

    public string RewardEarned { get; init; } = "Reward earned!";
}
