using System.Text.Json;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class VersionTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("version");

    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void The_version_printed_heads_the_log_file_and_is_in_the_report()
    {
        var printed = GameProcess.Run(["--version"]);
        Assert.True(printed.ExitCode == 0, printed.ToString());
        var banner = Assert.Single(printed.Lines);
        Assert.Matches(@"^Gyrex \d+\.\d+\.\d+$", banner);

        var data = Path.Combine(_folder, "data");
        var report = Path.Combine(_folder, "report.json");
        var played = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data, "--report", report]);

        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.Contains(banner + " on ", File.ReadLines(Path.Combine(data, "gyrex.log")).First());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(banner["Gyrex ".Length..], json.RootElement.GetProperty("version").GetString());
    }
}
