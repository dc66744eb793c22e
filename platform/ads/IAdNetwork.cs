namespace Gyrex.Platform.Ads;

/// <summary>The answer to one load: a creative to show, or the reason there is none.</summary>
public readonly record struct AdFill(HouseCreative? Creative, string? Error)
{
    public bool IsFilled => Creative is not null;

    public static AdFill Filled(HouseCreative creative) => new(creative, null);

    public static AdFill Failed(string error) => new(null, error);
}

/// <summary>Where ads come from. Called on the SDK's worker thread, so an implementation must be thread-safe.</summary>
public interface IAdNetwork
{
    /// <summary>Real seconds a load of <paramref name="kind"/> takes before it is answered.</summary>
    double LatencySeconds(AdKind kind);

    AdFill Answer(AdKind kind, string unitId, AdRequest request);
}
