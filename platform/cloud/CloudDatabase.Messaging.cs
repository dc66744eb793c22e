using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The client carries the push messages that its backend keeps: the messaging client's reads and
/// posts run on this client's thread, one at a time with the tree's work, and fail as its writes do.
/// </summary>
public sealed partial class CloudDatabase : IMessageCarrier
{
    event Action? IMessageCarrier.MessagesPosted
    {
        add => MessagesPosted += value;
        remove => MessagesPosted -= value;
    }

    bool IMessageCarrier.Enqueue(Action work) => Enqueue(work);

    void IMessageCarrier.Hand(Action action) => Hand(action);

    void IMessageCarrier.Run(Action<IMessageBackend> work, Action<Exception> fail) => Run(e => fail(e), () => work(_backend));
}
