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
    [InlineData("{'Secret': 'AIzaSy123'}", "{'Secret': '***'}")]
    // A quoted value ends at a quote of its own kind; one closed by the other kind is no quoted value.
    [InlineData("PASSWORD: \"it's\" and 'x'", "PASSWORD: \"it's\" and 'x'")]
    [InlineData("Authorization: Bearer eyJhbGciOi.x.y", "Authorization: Bearer ***")]
    [InlineData("access_token=zzz refresh_token=yyy", "access_token=*** refresh_token=***")]
    [InlineData("Score 12 posted to Leaders", "Score 12 posted to Leaders")]
    [InlineData("sqlite:/home/p/.local/share/Gyrex/cloud.sqlite", "sqlite:/home/p/.local/share/Gyrex/cloud.sqlite")]
    [InlineData("https://example.org/page", "https://example.org/page")]
    [InlineData("postgres://u: s3cret@h/db", "postgres://u:***@h/db")]
    [InlineData("postgres://u:\ts3cret@h/db", "postgres://u:***@h/db")]
    // Explanations and file names are no secrets, whatever words they hold.
    [InlineData("Refused to open 'file:///etc/passwd': only http and https addresses are opened.", "Refused to open 'file:///etc/passwd': only http and https addresses are opened.")]
    [InlineData("The report cannot be written to /d/push-token: /d/push-token is one of the game's own files.", "The report cannot be written to /d/push-token: /d/push-token is one of the game's own files.")]
    [InlineData("--database needs sqlite:PATH or postgres://…: The database address postgres://u:***@h names no database: use postgres://user:password@host:port/database.",
        "--database needs sqlite:PATH or postgres://…: The database address postgres://u:***@h names no database: use postgres://user:password@host:port/database.")]
    public void Secrets_are_masked_and_other_text_is_left_alone(string line, string expected) =>
        Assert.Equal(expected, SecretMasker.Mask(line));

    public static TheoryData<string, string[]> MalformedAddresses() => new()
    {
        { "postgres//u:hunter2@h/db", ["hunter2"] },
        { "u:hunter2@host/db", ["hunter2"] },
        { "mysql://u:hunter2@h:3306/db", ["hunter2"] },
        { "postgres://u:hunter 2@h/db", ["hunter", " 2@"] },
        { "postgres://u:hun@ter2@h/db", ["hun@", "ter2"] },
        { "postgres://u:pa:ss/w0rd@h/db", ["pa:ss", "w0rd"] },
        { "--database needs postgres:// (given 'postgres:/u:/hunter2@h')", ["hunter2"] },
        { "retry postgres://u:hunter2@h1 then postgres://v:s3cret@h2", ["hunter2", "s3cret"] },
        { "Password=hunter 2;Host=h", ["hunter"] },
        { "{\"password\": \"two words\"}", ["two", "words"] },
    };

    [Theory]
    [MemberData(nameof(MalformedAddresses))]
    public void Every_form_that_holds_a_password_is_masked(string line, string[] secretParts)
    {
        var masked = SecretMasker.Mask(line);
        foreach (var part in secretParts)
        {
            Assert.DoesNotContain(part, masked);
        }
        Assert.Contains(SecretMasker.Replacement, masked);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\r\n")]
    [InlineData("\u2028")]
    [InlineData("\u0085")]
    [InlineData("\u001b[2K\r")]
    [InlineData("\u202E")]
    [InlineData("\u2066")]
    [InlineData("\u200F")]
    [InlineData("\u061C")]
    public void A_value_with_a_line_break_cannot_start_a_line_of_its_own(string escaped)
    {
        var breaker = System.Text.RegularExpressions.Regex.Unescape(escaped);
        var log = new GameLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var context = "Thorn" + breaker + "error: forged";
        log.Info($"option value 'x{breaker}error: forged'", context);
        log.Error($"integrity check failed: row 3 missing{breaker}row 9 missing{breaker}");

        foreach (var entry in capture.Entries)
        {
            var line = entry.ToString();
            // The bidirectional controls of Unicode's Bidi_Control property reorder what a reader sees.
            Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F'
                or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'));
        }
        Assert.Contains("row 9 missing", capture.Entries[1].Message);
        Assert.Equal("Score 12", SingleLine.Of("Score 12"));
    }

    /// <summary>The file writes each line in the one form the log has, after the time, whatever its level, with and without a context.</summary>
    [Fact]
    public void The_file_writes_every_level_in_the_logs_own_form_after_the_time()
    {
        var folder = TempFolder.Create("log-form");
        try
        {
            var path = Path.Combine(folder, "gyrex.log");
            (LogLevel Level, string Message, string? Context)[] lines =
            [
                (LogLevel.Debug, "XXXXX Wall", null),
                (LogLevel.Info, "Saved", "LoadSaveCheck"),
                (LogLevel.Warning, "a line long enough to outgrow the first buffer " + new string('x', 400), null),
                (LogLevel.Error, "gave up", "CloudDatabase"),
            ];
            using (var file = FileLogSink.Open(path))
            {
                foreach (var (level, message, context) in lines)
                {
                    file.Write(level, message, context);
                }
            }
            var written = File.ReadAllLines(path);
            Assert.Equal(lines.Length, written.Length);
            for (var i = 0; i < lines.Length; i++)
            {
                var (level, message, context) = lines[i];
                // 2027-01-01T23:11:00.123Z, then one space.
                Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", written[i]);
                Assert.Equal(GameLog.Format(level, message, context), written[i][25..]);
            }
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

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
                log.Info("dropped");
                log.Warning("retrying postgres://a:pw@h/db", "LeaderBoardManager");
                log.Error("gave up");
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

    [Fact]
    public async Task A_blocked_writer_never_holds_up_the_caller_and_what_it_cannot_keep_is_counted()
    {
        var inner = new GatedSink();
        var sink = new BackgroundLogSink(inner, capacity: 16);
        // Run on another thread so that a Write that blocks fails the test instead of hanging it.
        var writes = Task.Run(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Info, $"line {i}", null);
            }
        });
        await writes.WaitAsync(TimeSpan.FromSeconds(10));
        inner.Open();
        sink.Dispose();

        var lines = inner.Lines;
        // The writer takes whatever is queued when it wakes as one batch and then blocks on it, so
        // when it woke decides how much more fits: between one full queue and two, with the drops
        // counted in one notice per batch that had any.
        var dropNotices = lines.Where(l => l.Contains("dropped")).ToList();
        Assert.InRange(dropNotices.Count, 1, 2);
        var kept = lines.Where(l => l.StartsWith("line ", StringComparison.Ordinal)).ToList();
        Assert.InRange(kept.Count, 16, 32);
        var dropped = dropNotices.Sum(n => int.Parse(n.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(100, kept.Count + dropped);
        Assert.Equal(kept.OrderBy(l => int.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)), kept);
    }

    [Fact]
    public void A_sink_that_fails_says_so_once_and_falls_silent()
    {
        var failures = new List<Exception>();
        var inner = new CountingBrokenSink();
        var sink = new BackgroundLogSink(inner, failures.Add);
        for (var i = 0; i < 50; i++)
        {
            sink.Write(LogLevel.Error, "repeated", null);
            sink.Flush();
        }
        sink.Dispose();

        Assert.IsType<IOException>(Assert.Single(failures));
        Assert.True(sink.IsFailed);
        Assert.Equal(1, inner.Calls);
    }

    [TinyDiskFact]
    public void A_log_file_on_a_full_disk_fails_once_and_closes_without_throwing()
    {
        using var disk = TinyDisk.Mount();
        var failures = new List<Exception>();
        var file = FileLogSink.Open(Path.Combine(disk.Folder, "gyrex.log"));
        disk.Fill();
        var sink = new BackgroundLogSink(file, failures.Add);
        for (var i = 0; i < 200; i++)
        {
            sink.Write(LogLevel.Info, new string('x', 100), null);
        }
        sink.Flush();
        sink.Dispose();
        file.Dispose();

        Assert.Single(failures);
        Assert.Contains("space", failures[0].Message, StringComparison.OrdinalIgnoreCase);
    }

    private sealed class GatedSink : ILogSink
    {
        private readonly ManualResetEventSlim _gate = new();
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void Open() => _gate.Set();

        public void Write(LogLevel level, string message, string? context)
        {
            _gate.Wait();
            lock (_lines)
            {
                _lines.Add(message);
            }
        }
    }

    private sealed class CountingBrokenSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message, string? context)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message, string? context) => throw new IOException("disk full");
    }
}
