namespace Gyrex.Platform.Ads;

/// <summary>
/// Serves the game's own promotions, with no network: a load waits the configured latency and
/// finds an ad at the configured fill rate. A unit the settings do not name never fills, as a
/// mistyped unit identifier would not on a real network.
/// </summary>
public sealed class HouseAdsNetwork : IAdNetwork
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly IReadOnlyList<HouseCreative> _creatives;
    private int _next;

    public HouseAdsNetwork(AdsSettings settings, IReadOnlyList<HouseCreative> creatives, int seed = 1)
    {
        Settings = settings;
        _creatives = creatives.Count > 0 ? creatives : throw new ArgumentException("The house network needs at least one creative.", nameof(creatives));
        _random = new Random(seed);
    }

    public AdsSettings Settings { get; }

    /// <summary>The promotions served, in turn.</summary>
    public IReadOnlyList<HouseCreative> Creatives => _creatives;

    public double LatencySeconds(AdKind kind) => Settings.LatencySeconds;

    public AdFill Answer(AdKind kind, string unitId, AdRequest request)
    {
        var expected = kind switch
        {
            AdKind.Banner => Settings.BannerUnit,
            AdKind.Interstitial => Settings.InterstitialUnit,
            _ => Settings.RewardedUnit,
        };
        if (!string.Equals(unitId, expected, StringComparison.Ordinal))
        {
            return AdFill.Failed($"Ad unit '{unitId}' serves no {kind} ads");
        }
        lock (_gate)
        {
            if (_random.NextDouble() >= Settings.FillRate)
            {
                return AdFill.Failed("No fill");
            }
            // In turn, so a player sees every promotion before one comes back.
            var creative = _creatives[_next];
            _next = (_next + 1) % _creatives.Count;
            return AdFill.Filled(creative);
        }
    }
}
