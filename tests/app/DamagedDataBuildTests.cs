using System.Diagnostics;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>
/// The game built from a damaged copy of its data files, as a designer's slip would build it: the
/// start ends with one line naming the file and the entry, before any window, never an abort.
/// The build is the slow part, so one build carries the fault that used to leave a core file.
/// </summary>
public sealed class DamagedDataBuildTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("damaged-data");

    public void Dispose() => TempFolder.Delete(_folder);

    [PublishFact]
    public void A_game_built_with_a_local_file_name_leaving_its_folder_refuses_to_start_before_the_window()
    {
        var root = Repository.Root();
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(Path.Combine(root, "content", "data"), "*.json"))
        {
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        var shell = Path.Combine(data, "shell.json");
        File.WriteAllText(shell, File.ReadAllText(shell).Replace("\"localscore.txt\"", "\"../../escape.txt\"", StringComparison.Ordinal));
        var artifacts = Path.Combine(_folder, "build");
        var build = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            ["build", Path.Combine(root, "app", "Gyrex.App.csproj"), "-c", "Release", "--nologo", "-v", "quiet", "--artifacts-path", artifacts, $"-p:GyrexDataFolder={data}"], root, null);
        Assert.True(build.ExitCode == 0, build.Output);

        // No display and no --headless: a start that got as far as the window would say so instead.
        var game = Path.Combine(artifacts, "bin", "Gyrex.App", "release", "gyrex.dll");
        var start = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [game, "--frames", "5", "--data-dir", Path.Combine(_folder, "game")], _folder, new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(start.ExitCode == 1, start.Output);
        Assert.DoesNotContain("Unhandled exception", start.Output);
        var error = Assert.Single(start.Output.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("shell.json", error);
        Assert.Contains("localFile", error);
        Assert.DoesNotContain("display", start.Output, StringComparison.OrdinalIgnoreCase);
        Assert.False(File.Exists(Path.Combine(_folder, "escape.txt")));
        Assert.Contains(error[..40], File.ReadAllText(Path.Combine(_folder, "game", "gyrex.log")));
    }

    private static (int ExitCode, string Output) Run(string program, string[] args, string folder, Dictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(program, args) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(600_000), $"{program} did not finish in 10 minutes");
        return (process.ExitCode, stdout.Result + stderr);
    }
}
