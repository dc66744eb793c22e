namespace Gyrex.Platform.Ads;

/// <summary>What one load asks of the ad network; immutable once built, so a worker may read it.</summary>
public sealed class AdRequest
{
    private AdRequest(bool? isChildDirected, IReadOnlyDictionary<string, string> extras)
    {
        IsChildDirected = isChildDirected;
        Extras = extras;
    }

    /// <summary>The child-directed treatment tag; null when the request did not say.</summary>
    public bool? IsChildDirected { get; }

    /// <summary>Extra key-value parameters for the network, in the order they were added.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = [];
        private bool? _isChildDirected;

        public Builder TagForChildDirectedTreatment(bool isChildDirected)
        {
            _isChildDirected = isChildDirected;
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            _extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build() => new(_isChildDirected, new Dictionary<string, string>(_extras));
    }
}
