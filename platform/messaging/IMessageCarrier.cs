namespace Gyrex.Platform.Messaging;

/// <summary>
/// The thread and the connection a message backend is used through: in a game, the cloud
/// database client's, which owns the backend and mends its connection. Messaging never touches
/// the backend from any other thread.
/// </summary>
public interface IMessageCarrier
{
    /// <summary>Raised on the carrier's thread when messages were posted, and when a lost connection is back.</summary>
    event Action? MessagesPosted;

    /// <summary>True while the backend is connected; read from any thread.</summary>
    bool IsConnected { get; }

    /// <summary>Queues work for the carrier's thread; false once the carrier is closed.</summary>
    bool Enqueue(Action work);

    /// <summary>Hands an action to the main thread (or whatever receives the carrier's events).</summary>
    void Hand(Action action);

    /// <summary>
    /// Runs <paramref name="work"/> with the backend on the carrier's thread. When the carrier is
    /// closed or not connected, or the work throws, <paramref name="fail"/> gets why instead, on
    /// that thread; a lost connection found this way is the carrier's to mend.
    /// </summary>
    void Run(Action<IMessageBackend> work, Action<Exception> fail);
}
