using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;

namespace Gyrex.App;

/// <summary>Chooses the cloud database backend of a session from its address.</summary>
internal static class CloudStartup
{
    /// <summary>Every cloud database backend this executable carries.</summary>
    public static CloudBackends Backends()
    {
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, static (address, log) => new PostgresCloudBackend(address, log));
        return backends;
    }

    /// <summary>The cloud database of the session (the file in the data folder unless --database names another).</summary>
    public static CloudServices Open(Engine engine, AppOptions options) => CloudServices.Install(engine, options.Database, Backends());
}
