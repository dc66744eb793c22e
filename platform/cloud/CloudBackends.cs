using Gyrex.Platform.Log;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// Every backend the build has, by address scheme. The SQLite file is built in; a server backend
/// adds itself at start-up (the executable references it, the engine does not).
/// </summary>
public sealed class CloudBackends
{
    private readonly Dictionary<string, Func<CloudAddress, GameLog, ICloudBackend>> _factories = new(StringComparer.OrdinalIgnoreCase)
    {
        [CloudAddress.SqliteScheme] = (address, log) => new SqliteCloudBackend(address.FilePath, address.Strategy ?? TransactionStrategy.Locked, log),
    };

    public void Register(string scheme, Func<CloudAddress, GameLog, ICloudBackend> factory) => _factories[scheme] = factory;

    public bool Has(string scheme) => _factories.ContainsKey(scheme);

    /// <summary>
    /// The backend for the address; nothing is connected yet. Throws <see cref="FormatException"/>
    /// for an address no backend of this build can serve.
    /// </summary>
    public ICloudBackend Create(CloudAddress address, GameLog log) =>
        _factories.TryGetValue(address.Scheme, out var factory)
            ? factory(address, log)
            : throw new FormatException($"This build has no backend for {address.Scheme} addresses ({address.Display}).");
}
