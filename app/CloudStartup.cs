using Gyrex.Platform;
using Gyrex.Platform.Cloud;

namespace Gyrex.App;

internal static partial class Program
{
    /// <summary>Every cloud database backend this executable carries.</summary>
    internal static CloudBackends CloudBackends()
    {
        var backends = new CloudBackends();
        RegisterServerBackends(backends);
        return backends;
    }

    /// <summary>Adds the server backends; supplied by the projects that carry them.</summary>
    static partial void RegisterServerBackends(CloudBackends backends);

    /// <summary>The cloud database of the session (the file in the data folder unless --database names another).</summary>
    private static CloudServices? OpenCloud(Engine engine, AppOptions options)
    {
        try
        {
            return CloudServices.Install(engine, CloudAddress.Parse(options.Database, engine.Device.DataFolder), CloudBackends());
        }
        catch (FormatException e)
        {
            // The command line has checked the form already; this is an address no backend here serves.
            engine.Log.Warning($"{e.Message} Online features are off for this session.");
            return null;
        }
    }
}
