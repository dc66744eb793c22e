using System.Globalization;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Messaging;

/// <summary>
/// The push-messaging client. Messages travel through a carrier (the cloud database client, whose
/// backend keeps them): an operator posts one (see <see cref="PostAsync"/>) and every running game
/// hears it. The events are raised on the carrier's thread and handed to the main thread; what
/// arrives before any handler is added is held, so a handler added in a start-up step misses
/// nothing. A device hears the messages posted after it first started, including those posted
/// while it was not running.
/// </summary>
public sealed class MessagingClient : IDisposable
{
    public const string CursorFileName = "push-cursor";

    // Messages read per look, so that a long backlog never holds the client thread for long.
    private const int BatchSize = 100;

    private readonly IMessageCarrier _carrier;
    private readonly string _cursorPath;
    private readonly GameLog _log;
    private readonly object _gate = new();
    private readonly List<PushMessage> _heldMessages = [];
    private EventHandler<PushTokenEventArgs>? _tokenReceived;
    private EventHandler<PushMessageEventArgs>? _messageReceived;
    private long? _cursor;
    private bool _isDisposed;

    public MessagingClient(IMessageCarrier carrier, string dataFolder, GameLog log)
    {
        _carrier = carrier;
        _log = log;
        _cursorPath = Path.Combine(dataFolder, CursorFileName);
        Token = PushToken.LoadOrCreate(dataFolder, log);
        _carrier.MessagesPosted += ReadNewMessages;
        _carrier.Enqueue(ReadNewMessages);
    }

    /// <summary>This device's registration token, the same at every start.</summary>
    public string Token { get; }

    public event EventHandler<PushTokenEventArgs>? TokenReceived
    {
        add
        {
            if (value is null)
            {
                return;
            }
            lock (_gate)
            {
                _tokenReceived += value;
            }
            // Each handler hears the token once, raised from the client's thread like every other event.
            _carrier.Enqueue(() => _carrier.Hand(() => RaiseToken(value)));
        }
        remove
        {
            lock (_gate)
            {
                _tokenReceived -= value;
            }
        }
    }

    public event EventHandler<PushMessageEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate)
            {
                _messageReceived += value;
            }
            _carrier.Hand(RaiseHeldMessages);
        }
        remove
        {
            lock (_gate)
            {
                _messageReceived -= value;
            }
        }
    }

    /// <summary>Posts a message for every device; completes on the dispatcher's thread once it is stored.</summary>
    public Task PostAsync(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => Post(_carrier, sender, data);

    /// <summary>Posts through <paramref name="carrier"/>'s backend (for an operator tool with no messaging client of its own).</summary>
    public static Task Post(IMessageCarrier carrier, string sender, IReadOnlyList<KeyValuePair<string, string>> data)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(data);
        var pairs = data.ToArray();
        var done = new TaskCompletionSource();
        carrier.Run(backend =>
        {
            backend.PostMessage(sender, pairs);
            carrier.Hand(() => done.TrySetResult());
        }, e => carrier.Hand(() => done.TrySetException(e)));
        return done.Task;
    }

    // Carrier thread.
    private void ReadNewMessages()
    {
        if (_isDisposed || !_carrier.IsConnected)
        {
            return;
        }
        // The carrier reports a lost server itself; messages are read again when it is back.
        _carrier.Run(ReadBatches, e => _log.Info($"Push messages not read now: {e.Message}"));
    }

    private void ReadBatches(IMessageBackend backend)
    {
        if (_isDisposed)
        {
            return;
        }
        _cursor ??= LoadCursor() ?? SaveCursor(backend.LastMessageId());
        while (true)
        {
            var batch = backend.ReadMessagesAfter(_cursor.Value, BatchSize);
            foreach (var message in batch)
            {
                var pushed = new PushMessage(message.Sender, message.Data);
                _carrier.Hand(() => Deliver(pushed));
            }
            if (batch.Count == 0)
            {
                return;
            }
            SaveCursor(batch[^1].Id);
            if (batch.Count < BatchSize)
            {
                return;
            }
        }
    }

    private long? LoadCursor()
    {
        try
        {
            return File.Exists(_cursorPath) && long.TryParse(File.ReadAllText(_cursorPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private long SaveCursor(long id)
    {
        _cursor = id;
        try
        {
            var temporary = _cursorPath + ".tmp";
            File.WriteAllText(temporary, id.ToString(CultureInfo.InvariantCulture));
            File.Move(temporary, _cursorPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the file a later start hears only what is posted after it; this session goes on.
            _log.Warning($"Push message position cannot be saved to {_cursorPath}: {e.Message}");
        }
        return id;
    }

    // Main thread from here on.
    private void RaiseToken(EventHandler<PushTokenEventArgs> handler)
    {
        lock (_gate)
        {
            // Removed before its turn came: it hears nothing, as with any event.
            if (_tokenReceived is null || !_tokenReceived.GetInvocationList().Contains(handler))
            {
                return;
            }
        }
        handler(this, new PushTokenEventArgs(Token));
    }

    private void Deliver(PushMessage message)
    {
        EventHandler<PushMessageEventArgs>? handlers;
        lock (_gate)
        {
            handlers = _messageReceived;
            if (handlers is null)
            {
                _heldMessages.Add(message);
                return;
            }
        }
        handlers(this, new PushMessageEventArgs(message));
    }

    private void RaiseHeldMessages()
    {
        PushMessage[] held;
        EventHandler<PushMessageEventArgs>? handlers;
        lock (_gate)
        {
            handlers = _messageReceived;
            if (handlers is null || _heldMessages.Count == 0)
            {
                return;
            }
            held = [.. _heldMessages];
            _heldMessages.Clear();
        }
        foreach (var message in held)
        {
            handlers(this, new PushMessageEventArgs(message));
        }
    }

    public void Dispose()
    {
        _isDisposed = true;
        _carrier.MessagesPosted -= ReadNewMessages;
    }
}
