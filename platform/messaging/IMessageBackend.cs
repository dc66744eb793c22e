namespace Gyrex.Platform.Messaging;

/// <summary>One push message as a backend keeps it; ids grow in posting order.</summary>
public sealed record StoredMessage(long Id, string Sender, IReadOnlyList<KeyValuePair<string, string>> Data);

/// <summary>
/// Where push messages are kept (the cloud backends keep them beside their tree). Called on the
/// carrier's thread only, one call at a time, like the rest of the backend that implements it.
/// </summary>
public interface IMessageBackend
{
    long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data);

    IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit);

    long LastMessageId();
}
