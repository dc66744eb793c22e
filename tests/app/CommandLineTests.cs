using System.Diagnostics;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class CommandLineTests
{
    private static ParseResult Parse(string line, string? databaseVariable = null) =>
        CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => name == CommandLine.DatabaseVariable ? databaseVariable : null);

    [Fact]
    public void Every_option_is_read()
    {
        var result = Parse("--data-dir /tmp/g --database postgres://u:p@h/db --headless --frames 300 --autoplay --seed -42 "
            + "--screenshot 10:/tmp/a.png --screenshot=20:b.png --window 720x1280 --mute --log-level WARNING --ad-fill 0.25 --ad-latency=1.5");

        Assert.Null(result.Error);
        var o = result.Options;
        Assert.Equal("/tmp/g", o.DataDir);
        Assert.Equal("postgres://u:p@h/db", o.Database);
        Assert.True(o.IsHeadless && o.IsAutoplay && o.IsMuted);
        Assert.Equal(300, o.Frames);
        Assert.Equal(-42, o.Seed);
        Assert.Equal([new ScreenshotRequest(10, "/tmp/a.png"), new ScreenshotRequest(20, "b.png")], o.Screenshots);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(LogLevel.Warning, o.LogLevel);
        Assert.Equal(0.25, o.AdFillRate);
        Assert.Equal(1.5, o.AdLatencySeconds);
    }

    [Fact]
    public void Defaults_and_the_database_variable()
    {
        var o = Parse("", databaseVariable: "sqlite:/tmp/cloud.sqlite").Options;
        Assert.Equal("sqlite:/tmp/cloud.sqlite", o.Database);
        Assert.False(o.IsHeadless);
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(LogLevel.Info, o.LogLevel);
        Assert.Null(o.AdFillRate);
        Assert.Null(o.AdLatencySeconds);
        Assert.Equal("sqlite:x", Parse("--database sqlite:x", databaseVariable: "sqlite:y").Options.Database);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -3", "whole number")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--seed 99999999999", "32-bit")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "WIDTHxHEIGHT")]
    [InlineData("--screenshot 0:a.png", "FRAME:PATH")]
    [InlineData("--screenshot a.png", "FRAME:PATH")]
    [InlineData("--log-level loud", "info, warning or error")]
    [InlineData("--headless=yes", "takes no value")]
    // The demonstrations have their own executable.
    [InlineData("--demo field", "Unknown option '--demo'")]
    [InlineData("--ad-fill 1.2", "between 0 and 1")]
    [InlineData("--ad-fill -0.1", "between 0 and 1")]
    [InlineData("--ad-latency 31", "between 0 and 30")]
    [InlineData("--ad-latency soon", "between 0 and 30")]
    [InlineData("--database mysql://u:hunter2@h", "sqlite:PATH or postgres")]
    [InlineData("--database postgres://u:hunter2@h:99999/db", "port")]
    [InlineData("--database postgres://u:hunter2@h:5432", "names no database")]
    [InlineData("--database postgres://u:hunter2@h/db?sslmode=sometimes", "sslmode")]
    [InlineData("--database sqlite:/tmp/c.sqlite?transactions=eventually", "locked or optimistic")]
    [InlineData("--message-data motd=hi", "--send-message SENDER")]
    [InlineData("--send-message ops --message-data motd", "KEY=VALUE")]
    public void Bad_options_give_a_clear_error(string line, string fragment)
    {
        var result = Parse(line);
        Assert.NotNull(result.Error);
        Assert.Contains(fragment, result.Error);
        Assert.DoesNotContain("hunter2", result.Error);
    }

    [Fact]
    public void A_message_to_send_keeps_its_data_in_order()
    {
        var o = Parse("--send-message ops --message-data motd=hi --message-data=level=3=high --database sqlite:/tmp/c.sqlite").Options;
        Assert.Equal("ops", o.MessageSender);
        Assert.Equal([new("motd", "hi"), new("level", "3=high")], o.MessageData);
    }

    [Fact]
    public void Help_is_recognised() => Assert.True(Parse("--frames 3 -h").IsHelpRequested);

    private static (int ExitCode, string Output) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gyrex.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the app did not exit");
        return (process.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void The_app_runs_headless_for_the_given_frames_and_rejects_unknown_options()
    {
        var folder = TempFolder.Create("app");
        try
        {
            var (code, output) = RunApp("--headless", "--frames", "300", "--data-dir", folder, "--seed", "5");
            Assert.True(code == 0, output);
            Assert.Contains("after 300 frames", output);
            Assert.True(File.Exists(Path.Combine(folder, "preferences.sqlite")));
            Assert.True(File.Exists(Path.Combine(folder, "gyrex.log")));

            var (badCode, badOutput) = RunApp("--headless", "--no-such-option", "--data-dir", folder);
            Assert.Equal(2, badCode);
            Assert.Contains("Unknown option '--no-such-option'", badOutput);

            // A folder below a plain file cannot be made by anyone, root included.
            var blocker = Path.Combine(folder, "a-file");
            File.WriteAllText(blocker, "");
            var (blockedCode, blockedOutput) = RunApp("--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "data"));
            Assert.True(blockedCode == 0, blockedOutput);
            // The folder's own line, and the online start-up check's, which cannot open its file there.
            var errorLines = blockedOutput.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
            Assert.True(errorLines.Count == 2, string.Join('\n', errorLines));
            Assert.Contains("in memory", errorLines[0]);
            Assert.StartsWith("error: Could not resolve all cloud database dependencies", errorLines[1]);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void The_operator_posts_a_message_into_the_shared_file_and_the_app_exits_0_or_1_when_it_cannot()
    {
        var folder = TempFolder.Create("send");
        try
        {
            var file = Path.Combine(folder, "shared.sqlite");
            var (code, output) = RunApp("--send-message", "ops", "--message-data", "motd=hello", "--message-data", "level=3", "--database", "sqlite:" + file);
            Assert.True(code == 0, output);

            using var backend = new Gyrex.Platform.Cloud.SqliteCloudBackend(file);
            backend.Open();
            var message = Assert.Single(backend.ReadMessagesAfter(0, 10));
            Assert.Equal("ops", message.Sender);
            Assert.Equal([new("motd", "hello"), new("level", "3")], message.Data);

            var (downCode, downOutput) = RunApp("--send-message", "ops", "--database", "postgres://u:hunter2@127.0.0.1:1/db");
            Assert.Equal(1, downCode);
            Assert.Contains("not sent", downOutput);
            Assert.DoesNotContain("hunter2", downOutput);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
