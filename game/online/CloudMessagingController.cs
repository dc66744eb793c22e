using Gyrex.Platform.Cloud;
using Gyrex.Platform.Messaging;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Online;

/// <summary>
/// Logs what the push-messaging client delivers. The registration token is a secret of the
/// device: its arrival is logged, its value never is. Anyone who can reach the database can send
/// a message to every running game, so what one message may put in the log is capped: the first
/// <see cref="MaxLoggedEntries"/> data entries, each text cut at <see cref="MaxLoggedLength"/>
/// characters, and a line that says what was left out.
/// </summary>
public class CloudMessagingController : Component
{
    public const int MaxLoggedEntries = 20;

    public const int MaxLoggedLength = 200;

    private MessagingClient? _client;

    protected override void Start()
    {
        _client = Engine.GetService<MessagingClient>() ?? Engine.Service<CloudServices>().Messaging;
        _client.TokenReceived += OnTokenReceived;
        _client.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        // The client is still null if the component is destroyed before Start has run; then there
        // is nothing to unsubscribe.
        if (_client is not null)
        {
            _client.TokenReceived -= OnTokenReceived;
            _client.MessageReceived -= OnMessageReceived;
        }
    }

    private void OnTokenReceived(object? sender, PushTokenEventArgs e) => Engine.Log.Debug("Received Registration Token: ");

    private void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        var log = Engine.Log;
        var message = e.Message;
        var from = Capped(message.Sender);
        log.Info("Received a new message from: " + from);
        log.Info("Received a new message");
        if (message.Sender.Length > 0)
        {
            log.Info("from: " + from);
        }
        if (message.Data.Count > 0)
        {
            log.Info("data:");
            foreach (var (key, value) in message.Data.Take(MaxLoggedEntries))
            {
                log.Info("  " + Capped(key) + ": " + Capped(value));
            }
            if (message.Data.Count > MaxLoggedEntries)
            {
                log.Info($"  ... {message.Data.Count - MaxLoggedEntries} more data entries not logged");
            }
        }
    }

    private static string Capped(string text) =>
        text.Length <= MaxLoggedLength ? text : $"{text[..MaxLoggedLength]}... ({text.Length - MaxLoggedLength} more characters not logged)";
}
