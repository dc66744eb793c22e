using Gyrex.Platform.Cloud;
using Gyrex.Platform.Messaging;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Online;

/// <summary>
/// Logs what the push-messaging client delivers. The registration token is a secret of the
/// device: its arrival is logged, its value never is.
/// </summary>
public class CloudMessagingController : Component
{
    private MessagingClient? _client;

    protected override void Start()
    {
        _client = Engine.GetService<MessagingClient>() ?? Engine.Service<CloudServices>().Messaging;
        _client.TokenReceived += OnTokenReceived;
        _client.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_client is not null)
        {
            _client.TokenReceived -= OnTokenReceived;
            _client.MessageReceived -= OnMessageReceived;
        }
    }

    private void OnTokenReceived(object? sender, PushTokenEventArgs e) => Engine.Log.Info("Received Registration Token: ");

    private void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        var log = Engine.Log;
        var message = e.Message;
        log.Info("Received a new message from: " + message.Sender);
        log.Info("Received a new message");
        if (message.Sender.Length > 0)
        {
            log.Info("from: " + message.Sender);
        }
        if (message.Data.Count > 0)
        {
            log.Info("data:");
            foreach (var (key, value) in message.Data)
            {
                log.Info("  " + key + ": " + value);
            }
        }
    }
}
