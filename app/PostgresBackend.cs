using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;

namespace Gyrex.App;

internal static partial class Program
{
    static partial void RegisterServerBackends(CloudBackends backends) =>
        backends.Register(CloudAddress.PostgresScheme, (address, log) => new PostgresCloudBackend(address, log));
}
