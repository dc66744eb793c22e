using System.Diagnostics;

namespace Gyrex.Bench;

/// <summary>
/// The wall time of <c>gyrex --headless --autoplay --frames 20000</c>, start-up included, run as
/// its own process from the built app. Baseline: the same command without the bot (the scene
/// idles on its home screen), so the difference is the cost of playing.
/// </summary>
public sealed class GameAutoplayBench : IBenchmark
{
    private const int Frames = 20000;

    public string Name => "game-autoplay";

    public string Description => $"wall time of --headless --autoplay --frames {Frames}, as a process";

    public void Run(BenchReport report)
    {
        var app = FindApp();
        if (app is null)
        {
            report.Note("the app is not built (dotnet build app -c Release); skipped");
            return;
        }
        report.Note($"app: {app}");
        var idle = Time(app, isAutoplay: false);
        var played = Time(app, isAutoplay: true);
        report.Figure($"{Frames} headless frames with the bot", played.TotalSeconds, "s", idle.TotalSeconds, "the same without the bot", target: 5);
    }

    private static TimeSpan Time(string app, bool isAutoplay)
    {
        var data = Path.Combine(Path.GetTempPath(), "gyrex-bench-autoplay-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5", "--data-dir", data, "--log-level", "warning" })
        {
            info.ArgumentList.Add(a);
        }
        if (isAutoplay)
        {
            info.ArgumentList.Add("--autoplay");
        }
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        watch.Stop();
        Directory.Delete(data, recursive: true);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{app} exited with {process.ExitCode}.");
        }
        return watch.Elapsed;
    }

    /// <summary>The app's assembly beside this benchmark's own build, Release preferred.</summary>
    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Gyrex.slnx")))
            {
                continue;
            }
            foreach (var configuration in new[] { "Release", "Debug" })
            {
                var path = Path.Combine(dir.FullName, "app", "bin", configuration, "net10.0", "gyrex.dll");
                if (File.Exists(path))
                {
                    return path;
                }
            }
            return null;
        }
        return null;
    }
}
