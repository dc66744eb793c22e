using Gyrex.Content.Replay;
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
        WindowsConsole.AttachToParent();
        var parsed = CommandLine.Parse(args);
        if (parsed.IsHelpRequested)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }
        if (parsed.IsVersionRequested)
        {
            Console.WriteLine(AppVersion.Banner);
            return ExitCodes.Success;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine(Terminal.Line($"gyrex: {parsed.Error}"));
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadCommandLine;
        }
        var options = parsed.Options;
        if (options.IsVerifyScores)
        {
            return VerifyScoresCommand.Run(options);
        }
        if (options.VerifyReplayPath is not null)
        {
            return VerifyReplayCommand.Run(options);
        }
        if (options.MessageSender is not null)
        {
            return SendMessageCommand.Run(options);
        }
        if (options.IsMigrate)
        {
            return MigrateCommand.Run(options);
        }
        SecretMasker.Prepare();
        var log = new GameLog { MinimumLevel = options.LogLevel };
        using var sessionLog = new SessionLog(log);
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        // The folder first, so that an output path is compared with the folder itself, not its spelling.
        var isFolderWritable = DataFolders.TryEnsureWritable(dataFolder, out _);
        if (options.ReportPath is { } reportPath && OutputTarget.Refusal(reportPath, dataFolder) is { } refusal)
        {
            log.Error($"The report cannot be written to {reportPath}: {refusal}.");
            return ExitCodes.Failure;
        }
        // Only when there are any: the copy and its query took 2-5 ms of a start that has none.
        if (options.Screenshots.Count > 0)
        {
            options = options with { Screenshots = [.. options.Screenshots.Where(shot => IsAllowedScreenshot(shot, dataFolder, log))] };
        }
        DataFolderLock? folderLock = null;
        if (isFolderWritable)
        {
            // Before the log file: a second game must not even rotate the first one's log.
            switch (DataFolderLock.TryTake(dataFolder, out folderLock, out var lockProblem))
            {
                case DataFolderLock.Outcome.HeldElsewhere:
                    log.Error($"Another Gyrex is already running with the data folder {dataFolder}; close it first, or give this one a folder of its own with --data-dir.");
                    return ExitCodes.DataFolderInUse;
                case DataFolderLock.Outcome.Unavailable:
                    log.Warning($"The data folder {dataFolder} cannot be locked ({lockProblem}); a second game started on it could overwrite this one's progress.");
                    break;
            }
            if (folderLock is not null)
            {
                StartupJitProfile.Start(dataFolder);
            }
            sessionLog.OpenFile(dataFolder);
        }
        // The first line of every log file: which build wrote what follows.
        log.Info($"{AppVersion.Banner} on {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}.");
        // What only a window needs, made on workers while the main thread goes on: the first
        // frame takes the pictures; the icons are painted after that frame.
        var icons = options.IsHeadless ? null : GameStartup.PrepareWindow(log, dataFolder, options.IsMuted, WindowIconSizes);
        // An unwritable folder is said in one line by the store, which then plays from memory.
        // The store and the check of the data files are mostly compiling code: on workers, while
        // the main thread waits for the window to open.
        var opening = Task.Run(() => PreferenceStores.Open(dataFolder, log));
        var checking = Task.Run(Gyrex.Content.ShippedData.Problem);
        Gyrex.Content.Localization.LocalizationTable.Prepare();
        // The one place a backend is chosen; each lists its entry points in its own file.
        IPlatformBackend backend = options.IsHeadless ? new HeadlessBackend() : new RaylibBackend();
        using var window = backend.Open(log, new BackendOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            IsMuted = options.IsMuted,
            Frames = options.Frames,
            Screenshots = FramesToSave(options.Screenshots),
            Icons = icons,
        });
        // Before the window shows and the scene is built: a damaged file is one line in the log, not a crash mid-scene.
        if (checking.GetAwaiter().GetResult() is { } damaged)
        {
            log.Error($"{damaged} The game cannot start with it.");
            (opening.GetAwaiter().GetResult() as IDisposable)?.Dispose();
            folderLock?.Dispose();
            return ExitCodes.Failure;
        }
        var prefs = opening.GetAwaiter().GetResult();
        CloudServices? cloud = null;
        BackgroundVerifier? verifier = null;
        try
        {
            var engine = new Engine(new EngineOptions { Log = log, Prefs = prefs, Seed = options.Seed, DataFolder = dataFolder });
            engine.MainThread.BindToCurrentThread();
            using var signals = ShutdownSignals.Listen(engine);
            cloud = CloudStartup.Open(engine, options);
            verifier = BackgroundVerifier.StartFor(CloudAddress.Parse(options.Database, dataFolder), CloudStartup.Backends(), log);
            GameStartup.BuildScene(engine, options);
            var code = window.Run(engine);
            if (engine.GetService<ReportSession>() is { } report && !report.Write() && code == ExitCodes.Success)
            {
                code = ExitCodes.Failure;
            }
            return code;
        }
        finally
        {
            verifier?.Dispose();
            cloud?.Dispose();
            (prefs as IDisposable)?.Dispose();
            folderLock?.Dispose();
        }
    }

    // The sizes title bars, docks and task switchers pick from; larger ones would only slow the start.
    private static readonly int[] WindowIconSizes = [16, 32, 48, 64, 128];

    // A plain loop: the query and list code over these tuples has no code compiled ahead (they are
    // the framework's types alone), and compiling it cost the main thread 4-5 ms before the window.
    private static (long Frame, string Path)[] FramesToSave(IReadOnlyList<ScreenshotRequest> shots)
    {
        var frames = new (long Frame, string Path)[shots.Count];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = (shots[i].Frame, shots[i].Path);
        }
        return frames;
    }

    // Only the game's own files are refused here: any other failure is the frame's to report, and the game goes on.
    private static bool IsAllowedScreenshot(ScreenshotRequest shot, string dataFolder, GameLog log)
    {
        if (OutputTarget.IsGameFilePath(shot.Path, dataFolder))
        {
            log.Error($"Screenshot could not be written to {shot.Path}: it is one of the game's own files; frame {shot.Frame} is not taken.");
            return false;
        }
        return true;
    }
}
