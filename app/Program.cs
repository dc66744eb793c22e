using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Raylib;

namespace Gyrex.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.IsHelpRequested)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine($"gyrex: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        var options = parsed.Options;
        if (options.MessageSender is not null)
        {
            return SendMessageCommand.Run(options);
        }
        var log = new GameLog { MinimumLevel = options.LogLevel };
        log.AddSink(new ConsoleLogSink());
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        FileLogSink? fileLog = null;
        IPreferenceStore prefs;
        if (DataFolders.TryEnsureWritable(dataFolder, out var problem))
        {
            fileLog = OpenFileLog(dataFolder, log);
            prefs = PreferenceStores.Open(dataFolder, log);
        }
        else
        {
            // One line for one cause: everything that would have lived in the folder lives in memory.
            log.Error($"Data folder {dataFolder} cannot be written ({problem}); preferences are kept in memory for this session and the log goes to the console only.");
            prefs = new MemoryPreferenceStore();
        }
        CloudServices? cloud = null;
        try
        {
            var engine = new Engine(new EngineOptions { Log = log, Prefs = prefs, Seed = options.Seed, DataFolder = dataFolder });
            engine.MainThread.BindToCurrentThread();
            cloud = CloudStartup.Open(engine, options);
            GameStartup.BuildScene(engine, options);
            // The one place a backend is chosen; each lists its entry points in its own file.
            IPlatformBackend backend = options.IsHeadless ? new HeadlessBackend() : new RaylibBackend();
            return backend.Run(engine, new BackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                IsMuted = options.IsMuted,
                Frames = options.Frames,
                Screenshots = [.. options.Screenshots.Select(static s => (s.Frame, s.Path))],
            });
        }
        finally
        {
            cloud?.Dispose();
            (prefs as IDisposable)?.Dispose();
            if (fileLog is not null)
            {
                log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static FileLogSink? OpenFileLog(string dataFolder, GameLog log)
    {
        try
        {
            var sink = FileLogSink.Open(Path.Combine(dataFolder, "gyrex.log"));
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The log file in {dataFolder} cannot be written ({e.Message}); logging to the console only.");
            return null;
        }
    }
}
