using Gyrex.Platform;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;

namespace Gyrex.App;

internal static partial class Program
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
            return SendMessage(options);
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
            cloud = OpenCloud(engine, options);
            BuildScene(engine, options);
            int? exitCode = null;
            if (!options.IsHeadless)
            {
                RunWindowed(engine, options, ref exitCode);
                if (exitCode is null)
                {
                    log.Warning("This build has no window; running headless.");
                }
            }
            return exitCode ?? RunHeadless(engine, options);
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

    /// <summary>Builds the game scene; supplied by the game's content.</summary>
    static partial void BuildScene(Engine engine, AppOptions options);

    /// <summary>Runs the window loop and sets the exit code; supplied by the window backend.</summary>
    static partial void RunWindowed(Engine engine, AppOptions options, ref int? exitCode);

    private static int RunHeadless(Engine engine, AppOptions options)
    {
        if (options.Screenshots.Count > 0)
        {
            engine.Log.Warning("Screenshots need the window; --screenshot is ignored with --headless.");
        }
        // Ctrl+C ends the loop at the end of a frame, so preferences close cleanly.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            engine.MainThread.Post(engine.RequestQuit);
        };
        var ran = new HeadlessDriver(engine).Run(options.Frames ?? long.MaxValue);
        engine.Log.Info($"Headless run ended after {ran} frames.");
        return 0;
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
