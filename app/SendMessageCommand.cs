using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;

namespace Gyrex.App;

/// <summary>The operator's --send-message.</summary>
internal static class SendMessageCommand
{
    // Long enough for a server on another continent, short enough that a script does not hang.
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The operator's --send-message: posts one message through the database every game listens
    /// to, then exits 0 once it is stored; 1 when it could not be stored. No game data folder is
    /// taken: a game may be running on the same one.
    /// </summary>
    public static int Run(AppOptions options)
    {
        var log = new GameLog { MinimumLevel = options.LogLevel };
        log.AddSink(new ConsoleLogSink());
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        using var database = CloudServices.OpenDirect(CloudAddress.Parse(options.Database, dataFolder), CloudStartup.Backends(), log);
        var status = database.CheckStartupAsync();
        if (!status.Wait(SendTimeout) || status.Result != CloudStatus.Available)
        {
            Console.Error.WriteLine(Terminal.Line($"gyrex: the message was not sent: {(status.IsCompleted ? database.UnavailableReason : "the database did not answer in time.")}"));
            return 1;
        }
        var post = MessagingClient.Post(database, options.MessageSender!, options.MessageData);
        try
        {
            if (!post.Wait(SendTimeout))
            {
                Console.Error.WriteLine(Terminal.Line($"gyrex: the message was not sent: {database.DisplayAddress} did not answer within {SendTimeout.TotalSeconds:0} s."));
                return 1;
            }
        }
        catch (AggregateException e) when (e.InnerException is CloudException failure)
        {
            Console.Error.WriteLine(Terminal.Line($"gyrex: the message was not sent: {failure.Message}"));
            return 1;
        }
        Console.WriteLine(Terminal.Line($"Message from {options.MessageSender} with {options.MessageData.Count} data entries posted to {database.DisplayAddress}."));
        return 0;
    }
}
