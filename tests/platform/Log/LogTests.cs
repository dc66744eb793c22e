using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Log;

public sealed class LogTests
{
    [Theory]
    [InlineData("connecting to postgres://gyrex:s3cr3t@db.local:5432/game", "connecting to postgres://gyrex:***@db.local:5432/game")]
    [InlineData("postgresql://u:p%40ss@h/db failed", "postgresql://u:***@h/db failed")]
    [InlineData("Host=db;Username=gyrex;Password=hunter2;Database=g", "Host=db;Username=gyrex;Password=***;Database=g")]
    [InlineData("GET /api?token=abc.def&x=1", "GET /api?token=***&x=1")]
    [InlineData("{\"api_key\": \"AIzaSy123\"}", "{\"api_key\": \"***\"}")]
    [InlineData("Authorization: Bearer eyJhbGciOi.x.y", "Authorization: Bearer ***")]
    [InlineData("access_token=zzz refresh_token=yyy", "access_token=*** refresh_token=***")]
    [InlineData("Score 12 posted to Leaders", "Score 12 posted to Leaders")]
    [InlineData("sqlite:/home/p/.local/share/Gyrex/cloud.sqlite", "sqlite:/home/p/.local/share/Gyrex/cloud.sqlite")]
    [InlineData("https://example.org/page", "https://example.org/page")]
    public void Secrets_are_masked_and_other_text_is_left_alone(string line, string expected) =>
        Assert.Equal(expected, SecretMasker.Mask(line));

    [Fact]
    public void Every_sink_gets_the_masked_line_with_its_context_and_lines_below_the_level_are_dropped()
    {
        var folder = TempFolder.Create("log");
        try
        {
            var log = new GameLog { MinimumLevel = LogLevel.Warning };
            var capture = new CaptureLogSink();
            var path = Path.Combine(folder, "gyrex.log");
            using (var file = FileLogSink.Open(path))
            {
                log.AddSink(capture);
                log.AddSink(file);
                var game = new TestGame();
                var context = game.CreateObject("LeaderBoardManager");
                log.Info("dropped");
                log.Warning("retrying postgres://a:pw@h/db", context);
                log.Error("gave up");
                game.Dispose();
            }

            Assert.Equal(
                [new LogEntry(LogLevel.Warning, "retrying postgres://a:***@h/db", "LeaderBoardManager"), new LogEntry(LogLevel.Error, "gave up", null)],
                capture.Entries);
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("warning: [LeaderBoardManager] retrying postgres://a:***@h/db", lines[0]);
            Assert.DoesNotContain("pw", File.ReadAllText(path));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void The_file_stops_at_its_limit_with_one_closing_line_and_the_previous_session_is_kept()
    {
        var folder = TempFolder.Create("log-limit");
        try
        {
            var path = Path.Combine(folder, "gyrex.log");
            File.WriteAllText(path, "last session\n");
            using (var file = FileLogSink.Open(path, limitBytes: 2000))
            {
                for (var i = 0; i < 500; i++)
                {
                    file.Write(LogLevel.Error, "the same failure, every frame", "Thorn");
                }
            }
            var lines = File.ReadAllLines(path);
            Assert.InRange(new FileInfo(path).Length, 1000, 2400);
            Assert.Contains("limit", lines[^1]);
            Assert.Single(lines, l => l.Contains("limit"));
            Assert.Equal("last session\n", File.ReadAllText(path + ".1"));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        var log = new GameLog();
        var capture = new CaptureLogSink();
        log.AddSink(new BrokenSink());
        log.AddSink(capture);
        log.Error("still written");
        Assert.Single(capture.Entries);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message, string? context) => throw new IOException("disk full");
    }
}
