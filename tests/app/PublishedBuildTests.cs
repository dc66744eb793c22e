using System.Diagnostics;
using System.Text.Json;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>The release build for Linux, made once by the project's own publish script for every test here.</summary>
public sealed class PublishedBuild : IDisposable
{
    public PublishedBuild()
    {
        Output = TempFolder.Create("published");
        var root = Repository.Root();
        var start = new ProcessStartInfo("bash", [Path.Combine(root, "scripts", "publish.sh"), "--out", Output, "linux-x64"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The script runs the same dotnet as the tests, wherever it is installed.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (host is not null)
        {
            start.Environment["PATH"] = Path.GetDirectoryName(host) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        }
        using var publish = Process.Start(start)!;
        var stdout = publish.StandardOutput.ReadToEndAsync();
        var stderr = publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        Log = stdout.Result + stderr;
        ExitCode = publish.ExitCode;
        Folder = Directory.GetDirectories(Path.Combine(Output, "linux-x64")).SingleOrDefault() ?? "";
    }

    public string Output { get; }

    public string Folder { get; }

    public int ExitCode { get; }

    public string Log { get; }

    public void Dispose() => TempFolder.Delete(Output);
}

/// <summary>The repository the tests were built from.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gyrex.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository's folder was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A test that builds the game anew from the repository (a release, a damaged variant): the Linux one, with bash.</summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the release build tested here is the Linux one";
        }
    }
}

public sealed class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>, IDisposable
{
    private readonly string _folder = TempFolder.Create("published-run");

    public void Dispose() => TempFolder.Delete(_folder);

    [PublishFact]
    public void The_linux_build_plays_from_another_folder_with_an_empty_environment()
    {
        Assert.True(build.ExitCode == 0, build.Log);
        var report = Path.Combine(_folder, "report.json");
        var start = new ProcessStartInfo(Path.Combine(build.Folder, "gyrex"), ["--headless", "--autoplay", "--frames", "600", "--data-dir", Path.Combine(_folder, "data"), "--report", report])
        {
            WorkingDirectory = _folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No SDK, no HOME, no PATH: only what the package brings.
        start.Environment.Clear();

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(90_000), "the published game did not exit in 90 s");
        var output = stdout.Result + stderr;

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output}");
        Assert.Contains("after 600 frames", output);
        Assert.DoesNotContain("Unhandled exception", output);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt64());
    }

    [PublishFact]
    public void The_linux_package_holds_no_symbols_and_names_its_version_and_icon()
    {
        Assert.True(build.ExitCode == 0, build.Log);
        var files = Directory.GetFiles(build.Folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        // The AppStream file is the one XML file a package should hold; documentation files are not.
        Assert.DoesNotContain(files, f => f!.EndsWith(".pdb", StringComparison.Ordinal) || (f.EndsWith(".xml", StringComparison.Ordinal) && !f.EndsWith(".metainfo.xml", StringComparison.Ordinal)));
        Assert.Contains("libraylib.so", files);
        var version = Path.GetFileName(build.Folder)["gyrex-".Length..^"-linux-x64".Length];
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Contains($"<release version=\"{version}\"", File.ReadAllText(Path.Combine(build.Folder, "org.gyrex.Gyrex.metainfo.xml")));
        var desktop = File.ReadAllLines(Path.Combine(build.Folder, "org.gyrex.Gyrex.desktop"));
        Assert.Contains("Exec=gyrex", desktop);
        Assert.Contains("Icon=org.gyrex.Gyrex", desktop);
        Assert.True(File.Exists(Path.Combine(build.Folder, "org.gyrex.Gyrex.png")));
        Assert.True(File.Exists(Path.Combine(build.Output, "linux-x64", Path.GetFileName(build.Folder) + ".tar.gz")));
        // Recorded by a start of this package, for a data folder's first start to begin from.
        var jitProfile = new FileInfo(Path.Combine(build.Folder, "gyrex.jitprofile"));
        Assert.True(jitProfile.Exists && jitProfile.Length > 1000, build.Log);
    }
}
