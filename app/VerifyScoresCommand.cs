using System.Diagnostics;
using System.Runtime.InteropServices;
using Gyrex.Content.Replay;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>
/// The operator's --verify-scores: replays posted bests and marks them, until a signal. With more
/// than one worker it runs that many worker processes and watches over them: the physics
/// library's continuous-collision switch is one for a whole process, so replays on threads of one
/// process would take turns at every step. Each worker claims its own submissions, so workers
/// (and verifiers on other machines) never play one twice.
/// </summary>
internal static class VerifyScoresCommand
{
    /// <summary>Set in a worker's environment by the process that started it.</summary>
    public const string WorkerVariable = "GYREX_VERIFY_WORKER";

    private static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(5);

    public static int Run(AppOptions options)
    {
        var workers = options.VerifyWorkers ?? Environment.ProcessorCount;
        using var stop = new CancellationTokenSource();
        using var signals = Signals(stop);
        return workers > 1 && Environment.GetEnvironmentVariable(WorkerVariable) is null
            ? Supervise(options, workers, stop.Token)
            : Work(options, stop);
    }

    private static int Work(AppOptions options, CancellationTokenSource stopping)
    {
        var stop = stopping.Token;
        var log = new GameLog { MinimumLevel = options.LogLevel };
        log.AddSink(new ConsoleLogSink());
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        // A worker stops when the process that started it goes away, whatever way it went.
        if (Environment.GetEnvironmentVariable(WorkerVariable) is not null)
        {
            WatchParent(stopping);
        }
        CloudAddress address;
        try
        {
            address = CloudAddress.Parse(options.Database, dataFolder);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"gyrex: {SecretMasker.Mask(SingleLine.Of(e.Message))}");
            return ExitCodes.BadCommandLine;
        }
        var worker = $"{Environment.MachineName}/{Environment.ProcessId}";
        var lease = TimeSpan.FromSeconds(options.VerifyLeaseSeconds ?? SubmissionVerifier.DefaultLeaseSeconds);
        var backoff = IdleWait;
        while (!stop.IsCancellationRequested)
        {
            ICloudBackend? backend = null;
            try
            {
                backend = CloudStartup.Backends().Create(address, log);
                backend.Open();
                log.Info($"Verifier {worker} works on {backend.DisplayAddress}.");
                if (backend is not ISubmissionQueue queue)
                {
                    Console.Error.WriteLine($"gyrex: {backend.DisplayAddress} keeps no posted scores to verify.");
                    return ExitCodes.Failure;
                }
                var verifier = new SubmissionVerifier(queue, worker, lease, line => log.Info(line));
                backoff = IdleWait;
                var warden = new OverdueSessions(queue, log);
                while (!stop.IsCancellationRequested)
                {
                    warden.EndNowAndThen();
                    if (!verifier.VerifyNext(stop))
                    {
                        stop.WaitHandle.WaitOne(IdleWait);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (CloudStartupException e)
            {
                // A wrong password or a missing right is not mended by waiting.
                Console.Error.WriteLine($"gyrex: the verifier cannot work: {SecretMasker.Mask(SingleLine.Of(e.Message))}");
                return ExitCodes.Failure;
            }
            catch (CloudException e)
            {
                log.Warning($"The verifier lost the database ({SecretMasker.Mask(SingleLine.Of(e.Message))}); trying again in {backoff.TotalSeconds:0.#} s.");
                stop.WaitHandle.WaitOne(backoff);
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, MaxBackoff.Ticks));
            }
            finally
            {
                backend?.Dispose();
            }
        }
        log.Info($"Verifier {worker} stopped.");
        return ExitCodes.Success;
    }

    /// <summary>Runs <paramref name="count"/> workers, starts again one that dies, and stops them all at a signal.</summary>
    private static int Supervise(AppOptions options, int count, CancellationToken stop)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var arguments = Environment.GetCommandLineArgs().Skip(1).ToList();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet" && typeof(Program).Assembly.Location is { Length: > 0 } dll)
        {
            arguments = [dll, .. arguments];
        }
        var workers = new Process?[count];
        Console.WriteLine($"gyrex: verifying with {count} worker processes; stop with Ctrl+C or a plain kill.");
        while (!stop.IsCancellationRequested)
        {
            for (var i = 0; i < count; i++)
            {
                if (workers[i] is { HasExited: false })
                {
                    continue;
                }
                if (workers[i] is { } ended)
                {
                    Console.Error.WriteLine($"gyrex: verifier worker {ended.Id} ended with code {ended.ExitCode}; starting another.");
                    ended.Dispose();
                }
                workers[i] = StartWorker(self, arguments);
            }
            stop.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(500));
        }
        foreach (var worker in workers)
        {
            // Closing its input is the worker's signal to finish what it does and stop.
            try
            {
                worker?.StandardInput.Close();
            }
            catch (IOException)
            {
            }
        }
        foreach (var worker in workers)
        {
            if (worker is not null && !worker.WaitForExit(30_000))
            {
                worker.Kill();
            }
            worker?.Dispose();
        }
        Console.WriteLine("gyrex: the verifier stopped.");
        return ExitCodes.Success;
    }

    private static Process StartWorker(string self, List<string> arguments)
    {
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[WorkerVariable] = "1";
        return Process.Start(start)!;
    }

    private static void WatchParent(CancellationTokenSource stop)
    {
        var thread = new Thread(() =>
        {
            try
            {
                // Blocks until the parent closes the pipe or dies.
                while (Console.In.Read() >= 0)
                {
                }
            }
            catch (IOException)
            {
            }
            try
            {
                stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The worker has stopped already.
            }
        })
        { IsBackground = true, Name = "verifier parent watch" };
        thread.Start();
    }

    private static IDisposable Signals(CancellationTokenSource stop)
    {
        List<PosixSignalRegistration> registrations = [];
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The first signal stops at the end of the replay under way; a second ends at once.
                if (!stop.IsCancellationRequested)
                {
                    context.Cancel = true;
                    stop.Cancel();
                }
            }));
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose() => registrations.ForEach(static r => r.Dispose());
    }
}
