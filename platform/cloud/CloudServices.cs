using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>The cloud database and the messaging client of one game, opened together and found through the engine.</summary>
public sealed class CloudServices : IDisposable
{
    private CloudServices(CloudDatabase database, MessagingClient messaging)
    {
        Database = database;
        Messaging = messaging;
    }

    public CloudDatabase Database { get; }

    public MessagingClient Messaging { get; }

    /// <summary>
    /// Opens the client for <paramref name="address"/> with its events handed to the engine's
    /// main thread, and registers it and the messaging client as engine services. Nothing here
    /// waits for the backend: connecting happens on the client's thread.
    /// </summary>
    public static CloudServices Install(Engine engine, CloudAddress address, CloudBackends backends)
    {
        var database = new CloudDatabase(backends.Create(address, engine.Log), engine.MainThread.Post, engine.Log);
        var messaging = new MessagingClient(database, engine.Device.DataFolder, engine.Log);
        var services = new CloudServices(database, messaging);
        engine.SetService(database);
        engine.SetService(messaging);
        engine.SetService(services);
        engine.Log.Info($"Cloud database: {address.Display}");
        return services;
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
