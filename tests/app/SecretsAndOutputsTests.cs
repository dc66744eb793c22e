using System.Diagnostics;
using System.Text.Json;
using Gyrex.Platform.Device;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

/// <summary>No password reaches any output, no value forges a line, and nothing the game writes lands where it must not.</summary>
public sealed class SecretsAndOutputsTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("outputs");

    public void Dispose() => TempFolder.Delete(_folder);

    [Theory]
    [InlineData("postgres//u:hunter2@h/db")]
    [InlineData("u:hunter2@host/db")]
    [InlineData("mysql://u:hunter2@h/db")]
    [InlineData("postgres:/u:hunter 2@h/db")]
    [InlineData("pgsql://u:hunt@er2@h/db")]
    public void A_malformed_database_address_is_refused_without_echoing_its_password(string address)
    {
        var data = Path.Combine(_folder, "data");
        foreach (var (args, env) in new (string[], Dictionary<string, string?>)[]
        {
            (["--database", address], []),
            ([], new() { ["GYREX_DATABASE_URL"] = address }),
        })
        {
            var result = GameProcess.Run([.. args, "--headless", "--frames", "5", "--data-dir", data], env);

            Assert.True(result.ExitCode == 2, result.ToString());
            Assert.Contains("--database needs", result.Output);
            Assert.DoesNotContain("hunt", result.Output);
            Assert.DoesNotContain("er2", result.Output);
        }
    }

    // Each secret is made of the pieces "s3cr" and "x9q"; port 1 of this machine refuses at once.
    [Theory]
    [InlineData("postgres://u: s3cr x9q@127.0.0.1:1/db", 0, "cannot be reached")]
    [InlineData("postgres://u:\ts3crx9q@127.0.0.1:1/db", 0, "cannot be reached")]
    [InlineData("postgres://u:s3cr/x9q@127.0.0.1:1/db", 0, "cannot be reached")]
    [InlineData("postgres://u@127.0.0.1:1/db?sslpassword=s3crx9q", 0, "cannot be reached")]
    [InlineData("postgres://u@127.0.0.1:1/db?SSL%20Password=s3crx9q", 0, "cannot be reached")]
    [InlineData("postgres://u@127.0.0.1:1/db?Pass%77ord=s3crx9q", 0, "cannot be reached")]
    [InlineData("postgres://u:s3crx9q", 2, "reads as a port, and it is not a number")]
    [InlineData("postgres://u:s3cr/x9q", 2, "reads as a port, and it is not a number")]
    [InlineData("postgres://u:s3crx9q@/db", 2, "names no host: use postgres://user:password@host:port/database.")]
    [InlineData("postgres://u@h/db?ssl_password=s3crx9q", 2, "has the setting 'ssl_password', which cannot be used")]
    [InlineData("mysql://u:s3crx9q@h/db", 2, "is neither sqlite:PATH nor postgres://user:password@host:port/database.")]
    public void A_database_address_shows_its_reason_and_never_its_secret(string address, int exitCode, string reason)
    {
        foreach (var (args, env) in new (string[], Dictionary<string, string?>)[]
        {
            (["--database", address], []),
            ([], new() { ["GYREX_DATABASE_URL"] = address }),
        })
        {
            var result = GameProcess.Run([.. args, "--headless", "--frames", "5", "--data-dir", Path.Combine(_folder, "data")], env);

            Assert.True(result.ExitCode == exitCode, result.ToString());
            Assert.Contains(reason, result.Output);
            var logFile = Path.Combine(_folder, "data", "gyrex.log");
            var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
            foreach (var piece in (string[])["s3cr", "x9q"])
            {
                Assert.DoesNotContain(piece, result.Output);
                Assert.DoesNotContain(piece, log);
            }
        }
    }

    [Fact]
    public void A_line_break_in_an_option_cannot_forge_a_line()
    {
        var result = GameProcess.Run(["--frames", "1\nerror: forged", "--headless", "--data-dir", _folder]);

        Assert.Equal(2, result.ExitCode);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("error: forged", StringComparison.Ordinal));
        Assert.Contains("forged", result.Output);
    }

    public static TheoryData<string> ReportTargets() =>
    [
        "a device node", "a folder", "the preference file", "the push token", "a place below a plain file",
        "the preference file through a link to the data folder", "the preference file, the data folder given through a link",
        "a link to the preference file", "a second name of the preference file", "a new file of the game's through a link to the data folder",
    ];

    [Theory]
    [MemberData(nameof(ReportTargets))]
    public void A_report_that_cannot_be_written_is_an_error_and_the_target_is_left_as_it_was(string kind)
    {
        var (data, prefsFile) = SeedPreferences();
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        var link = Path.Combine(_folder, "link");
        Directory.CreateSymbolicLink(link, data);
        var dataArg = kind.Contains("data folder given", StringComparison.Ordinal) ? link : data;
        var target = kind switch
        {
            "a device node" => DeviceNode(),
            "a folder" => _folder,
            "the preference file" or "the preference file, the data folder given through a link" => prefsFile,
            "the push token" => Path.Combine(data, "push-token"),
            "the preference file through a link to the data folder" => Path.Combine(link, PreferenceStores.FileName),
            "a link to the preference file" => File.CreateSymbolicLink(Path.Combine(_folder, "report.json"), prefsFile).FullName,
            "a second name of the preference file" => HardLink(prefsFile, Path.Combine(_folder, "report.json")),
            "a new file of the game's through a link to the data folder" => Path.Combine(link, "push-token"),
            _ => Path.Combine(blocker, "report.json"),
        };

        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dataArg, "--report", target]);

        result.AssertNoCrash();
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.DoesNotContain("report written", result.Output);
        var error = Assert.Single(result.Lines, l => l.StartsWith("error: The report", StringComparison.Ordinal));
        // The reason is plain prose about a path; nothing in it is a secret to hide.
        Assert.DoesNotContain(Gyrex.Platform.Log.SecretMasker.Replacement, error);
        AssertPreferencesKept(prefsFile);
        if (kind == "a device node")
        {
            Assert.Equal(FileKind.Special, FileKinds.Of(target));
        }
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }

    [WindowFact]
    public void A_screenshot_never_replaces_the_preferences_however_the_path_is_spelt()
    {
        var (data, prefsFile) = SeedPreferences();
        var link = Path.Combine(_folder, "link");
        Directory.CreateSymbolicLink(link, data);
        using var display = XvfbDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };

        var result = GameProcess.Run(["--frames", "8", "--mute", "--data-dir", data, "--screenshot", $"3:{Path.Combine(link, PreferenceStores.FileName)}"], env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Lines, l => l.StartsWith("error: Screenshot could not be written", StringComparison.Ordinal) && l.Contains("game's own files", StringComparison.Ordinal));
        AssertPreferencesKept(prefsFile);
    }

    [Fact]
    public void A_report_to_a_new_path_is_written_whole()
    {
        var target = Path.Combine(_folder, "reports", "session.json");
        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(_folder, "data"), "--report", target]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("report written", result.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt64());
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_says_why()
    {
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        using var display = XvfbDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };

        var result = GameProcess.Run(["--frames", "8", "--mute", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", $"3:{_folder}", "--screenshot", $"4:{blocker}/shot.png"], env);

        Assert.True(result.ExitCode == 0, result.ToString());
        var errors = result.Lines.Where(l => l.StartsWith("error: Screenshot could not be written", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("is a folder", errors[0]);
        // The system's own reason follows the path.
        Assert.Matches(@"shot\.png: \S", errors[1]);
    }

    // A data folder whose store holds the mark AssertPreferencesKept looks for.
    private (string Data, string PrefsFile) SeedPreferences()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var prefsFile = Path.Combine(data, PreferenceStores.FileName);
        using (var store = SqlitePreferenceStore.Open(prefsFile))
        {
            store.SetInt("GemNumber", 45);
        }
        return (data, prefsFile);
    }

    // The game itself may have written to the store while it played; what must hold is that it is still the store.
    private static void AssertPreferencesKept(string prefsFile)
    {
        Assert.Equal("SQLite format 3\0"u8.ToArray(), File.ReadAllBytes(prefsFile)[..16]);
        using var store = SqlitePreferenceStore.Open(prefsFile);
        Assert.Equal(45, store.GetInt("GemNumber"));
    }

    private static string HardLink(string existing, string name)
    {
        using var ln = Process.Start("ln", [existing, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
        return name;
    }

    // A device node of the test's own where it may make one, so a fault could never replace the system's.
    private string DeviceNode()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "/dev/full";
        }
        var node = Path.Combine(_folder, "full");
        using var mknod = Process.Start("mknod", [node, "c", "1", "7"]);
        mknod.WaitForExit();
        Assert.Equal(0, mknod.ExitCode);
        return node;
    }
}
