using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The cloud database and the messaging client of one game, opened together and found through
/// the engine: <c>engine.Service&lt;CloudServices&gt;()</c>, or each part as <c>engine.Service&lt;CloudDatabase&gt;()</c>, <c>engine.GetService&lt;MessagingClient&gt;()</c>.
/// The executable installs them with the address of the command line before the scene is built;
/// asked for where nobody did (a test), they open the default file of the engine's data folder.
/// </summary>
public sealed class CloudServices : IDisposable, IEngineService<CloudServices>
{
    private CloudServices(CloudDatabase database, MessagingClient messaging)
    {
        Database = database;
        Messaging = messaging;
    }

    public static CloudServices Create(Engine engine) => Open(engine, CloudAddress.Parse(null, engine.Device.DataFolder), new CloudBackends());

    public CloudDatabase Database { get; }

    public MessagingClient Messaging { get; }

    /// <summary>
    /// Opens the client for <paramref name="address"/> with its events handed to the engine's
    /// main thread, and registers it and the messaging client as engine services. Nothing here
    /// waits for the backend: connecting happens on the client's thread.
    /// </summary>
    public static CloudServices Install(Engine engine, CloudAddress address, CloudBackends backends)
    {
        var services = Open(engine, address, backends);
        engine.SetService(services);
        return services;
    }

    private static CloudServices Open(Engine engine, CloudAddress address, CloudBackends backends)
    {
        var services = Register(engine, new CloudDatabase(backends.Create(address, engine.Log), engine.MainThread.Post, engine.Log));
        engine.Log.Info($"Cloud database: {address.Display}");
        return services;
    }

    /// <summary>
    /// As <see cref="Install(Engine, CloudAddress, CloudBackends)"/> for an address given as text
    /// (null: the default file). One that cannot be used gives a client whose start-up check says
    /// why (<see cref="CloudStatus.UnavailableAddress"/>, with one warning line), never an exception.
    /// </summary>
    public static CloudServices Install(Engine engine, string? address, CloudBackends backends)
    {
        try
        {
            var parsed = CloudAddress.Parse(address, engine.Device.DataFolder);
            if (backends.Has(parsed.Scheme))
            {
                return Install(engine, parsed, backends);
            }
            return Install(engine, parsed.Display, $"This build has no backend for {parsed.Scheme} addresses.");
        }
        catch (FormatException e)
        {
            return Install(engine, CloudAddress.DisplayOf(address?.Trim() ?? ""), e.Message);
        }
    }

    private static CloudServices Install(Engine engine, string display, string reason)
    {
        var services = Register(engine, new CloudDatabase(new UnusableBackend(display, reason), engine.MainThread.Post, engine.Log));
        engine.SetService(services);
        return services;
    }

    private static CloudServices Register(Engine engine, CloudDatabase database)
    {
        var messaging = new MessagingClient(database, engine.Device.DataFolder, engine.Log);
        // The two parts are services of their own, so game code asks for the one it uses.
        engine.SetService(database);
        engine.SetService(messaging);
        return new CloudServices(database, messaging);
    }

    /// <summary>A client whose events run on the thread that raised them, for tools that have no frame loop.</summary>
    public static CloudDatabase OpenDirect(CloudAddress address, CloudBackends backends, GameLog log) =>
        new(backends.Create(address, log), static action => action(), log);

    public void Dispose()
    {
        Messaging.Dispose();
        Database.Dispose();
    }
}
