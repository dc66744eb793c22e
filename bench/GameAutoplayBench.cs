using System.Diagnostics;

namespace Gyrex.Bench;

/// <summary>
/// The wall time of <c>gyrex --headless --autoplay --frames 20000</c>, start-up included, run as
/// its own process from the built app, at the default log level. Baselines: the same command
/// without the bot (the scene idles on its home screen), so the difference is the cost of
/// playing; and the built app against the same command through <c>dotnet run</c>, whose check
/// of the build comes on top.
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
        var idle = Time([app], isAutoplay: false);
        var played = Time([app], isAutoplay: true);
        report.Figure($"{Frames} headless frames with the bot", played.TotalSeconds, "s", idle.TotalSeconds, "the same without the bot", target: 5);
        var project = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(app))))!, "Gyrex.App.csproj");
        var configuration = Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(app)))!;
        var throughRun = Time(["run", "-c", configuration, "--project", project, "--"], isAutoplay: true);
        report.Figure("the same through dotnet run", throughRun.TotalSeconds, "s", played.TotalSeconds, "the built app");
    }

    private static TimeSpan Time(string[] command, bool isAutoplay)
    {
        var data = Path.Combine(Path.GetTempPath(), "gyrex-bench-autoplay-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Concat(["--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5", "--data-dir", data]))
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
            throw new InvalidOperationException($"dotnet {string.Join(' ', command)} exited with {process.ExitCode}.");
        }
        return watch.Elapsed;
    }

    /// <summary>The app's assembly beside this benchmark's own build, Release preferred.</summary>
    internal static string? FindApp()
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
