using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib;

namespace Gyrex.Demo;

/// <summary>
/// The demonstrations' own executable, kept out of the shipped game. It plays nothing of the
/// player's: preferences live in memory and files go to a folder of the system's temporary space.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, error) = DemoCommandLine.Parse(args);
        if (error is not null)
        {
            Console.Error.WriteLine($"gyrex-demo: {SingleLine.Of(error)}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options is null)
        {
            Console.WriteLine(DemoCommandLine.Usage);
            return 0;
        }
        var log = new GameLog();
        using var console = new BackgroundLogSink(new ConsoleLogSink());
        log.AddSink(console);
        var dataFolder = Path.Combine(Path.GetTempPath(), "gyrex-demo");
        var engine = new Engine(new EngineOptions { Log = log, Seed = options.Seed, DataFolder = dataFolder });
        engine.MainThread.BindToCurrentThread();
        Demonstrations.Open(engine, options.Name);
        IPlatformBackend backend = options.IsHeadless ? new HeadlessBackend() : new RaylibBackend();
        int code;
        using (var opened = backend.Open(log, new BackendOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            IsMuted = options.IsMuted,
            Frames = options.Frames,
            Screenshots = options.Screenshots,
        }))
        {
            code = opened.Run(engine);
        }
        log.RemoveSink(console);
        return code;
    }
}
