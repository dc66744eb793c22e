namespace Gyrex.Platform.Messaging;

/// <summary>A message as it arrives: who sent it and its data, as key/value pairs in the order they were given.</summary>
public sealed record PushMessage(string Sender, IReadOnlyList<KeyValuePair<string, string>> Data);

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    /// <summary>This device's registration token; a secret of the device, not for log lines.</summary>
    public string Token { get; } = token;
}

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
