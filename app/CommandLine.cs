using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>Everything the command line can set; unset options keep these defaults.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }

    /// <summary>sqlite:PATH or postgres://…; from --database, else GYREX_DATABASE_URL, else null (the default file).</summary>
    public string? Database { get; init; }

    public bool IsHeadless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public long? Frames { get; init; }

    public bool IsAutoplay { get; init; }

    public int? Seed { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool IsMuted { get; init; }

    /// <summary>Where to write the JSON report of the session (runs played, frame costs) at exit.</summary>
    public string? ReportPath { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Share of ad loads that find an ad (0 to 1) for this session; null keeps the shipped setting.</summary>
    public double? AdFillRate { get; init; }

    /// <summary>Seconds an ad load takes for this session; null keeps the shipped setting.</summary>
    public double? AdLatencySeconds { get; init; }

    /// <summary>Set by --send-message: post one push message from this sender and exit instead of playing.</summary>
    public string? MessageSender { get; init; }

    /// <summary>Set by --verify-scores: replay and mark posted bests until a signal, instead of playing.</summary>
    public bool IsVerifyScores { get; init; }

    /// <summary>Worker processes of --verify-scores (--workers); one per core when not given.</summary>
    public int? VerifyWorkers { get; init; }

    /// <summary>How long a verifier's claim on a submission lasts (--lease), in seconds.</summary>
    public double? VerifyLeaseSeconds { get; init; }

    /// <summary>Set by --verify-replay: play this replay file again, say what it proves and exit.</summary>
    public string? VerifyReplayPath { get; init; }

    /// <summary>The score the replay of --verify-replay must prove (--score).</summary>
    public int? VerifyScore { get; init; }
    /// <summary>Set by --migrate: create or migrate the database's tables as their owner, then exit.</summary>
    public bool IsMigrate { get; init; }

    /// <summary>The message's data from --message-data key=value, in the order given.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> MessageData { get; init; } = [];
}

/// <summary>Save the picture of frame <see cref="Frame"/> (1 = the first frame) as a PNG file.</summary>
public readonly record struct ScreenshotRequest(long Frame, string Path);

public sealed record ParseResult(AppOptions Options, string? Error, bool IsHelpRequested)
{
    /// <summary>--version: print the version and exit.</summary>
    public bool IsVersionRequested { get; init; }
}

/// <summary>
/// The game's own parser. System.CommandLine (3.0) was tried in its place and kept out: it takes
/// the next option as a value (<c>--data-dir --headless</c> names a folder "--headless"), reads
/// <c>@name</c> arguments as files of further arguments, refuses an option given twice where the
/// last one wins here, and writes its own messages with the raw value in them, which for
/// <c>--database</c> would print the password; keeping every message and exit code meant a parser
/// of our own behind each option, leaving the library little to do.
/// </summary>
public static class CommandLine
{
    public const string DatabaseVariable = "GYREX_DATABASE_URL";

    public const string Usage = """
        Usage: gyrex [options]

          --data-dir PATH         folder for preferences, log and local files
                                  (default: ~/.local/share/Gyrex, %LOCALAPPDATA%\Gyrex on Windows)
          --database URL          cloud database: sqlite:PATH or postgres://user:password@host/db
                                  (default: $GYREX_DATABASE_URL, else a file in the data folder)
          --headless              no window and no audio
          --frames N              run N frames, then exit
          --autoplay              a bot plays
          --seed N                seed of the random numbers, for repeatable runs
          --screenshot FRAME:PATH save frame FRAME as a PNG picture at PATH (may be repeated)
          --window WxH            window size in pixels (default 540x960)
          --mute                  no music and no sound effects
          --report PATH           write a JSON report of the session (runs, frame times) at exit
          --log-level LEVEL       debug, info, warning or error (default info)
          --ad-fill RATE          share of ad loads that find an ad, 0 to 1 (default: the
                                  game's ads settings)
          --ad-latency SECONDS    how long an ad load takes, 0 to 30 (default: the settings)
          --send-message SENDER   post a push message to every game on the database and exit
          --message-data KEY=VALUE  a data entry of that message (may be repeated, kept in order)
          --verify-scores         replay posted bests and mark them verified or rejected,
                                  until a signal (an operator's process)
          --workers N             worker processes of --verify-scores (default: one per core)
          --lease SECONDS         how long a verifier holds a claimed best (default 300)
          --verify-replay PATH    play a recorded run again and say whether it proves its score
          --score N               the score --verify-replay must prove
          --migrate               create or migrate the game's tables on the database (as
                                  their owner) and exit
          --version               print the version and exit
          -h, --help              this text
        """;

    /// <summary>Reads the arguments; <paramref name="environment"/> looks up variables (the process's own when null).</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new AppOptions();
        var screenshots = new List<ScreenshotRequest>();
        var messageData = new List<KeyValuePair<string, string>>();
        string? database = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string? error = null;
            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }
                error = $"{arg} needs a value.";
                return "";
            }
            void NoValue()
            {
                if (inlineValue is not null)
                {
                    error = $"{arg} takes no value.";
                }
            }
            switch (arg)
            {
                case "-h":
                case "--help":
                    return new ParseResult(options, null, IsHelpRequested: true);
                case "--version":
                    NoValue();
                    if (error is null)
                    {
                        return new ParseResult(options, null, IsHelpRequested: false) { IsVersionRequested = true };
                    }
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (error is null && string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder.";
                    }
                    options = options with { DataDir = dir };
                    break;
                case "--database":
                    database = Value();
                    break;
                case "--headless":
                    NoValue();
                    options = options with { IsHeadless = true };
                    break;
                case "--frames":
                    var frames = Value();
                    if (error is null)
                    {
                        if (!long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var frameCount))
                        {
                            error = $"--frames needs a whole number of frames, not '{frames}'.";
                            break;
                        }
                        options = options with { Frames = frameCount };
                    }
                    break;
                case "--autoplay":
                    NoValue();
                    options = options with { IsAutoplay = true };
                    break;
                case "--seed":
                    var seed = Value();
                    if (error is null)
                    {
                        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seedValue))
                        {
                            error = $"--seed needs a 32-bit whole number, not '{seed}'.";
                            break;
                        }
                        options = options with { Seed = seedValue };
                    }
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (error is null)
                    {
                        var colon = shot.IndexOf(':');
                        if (colon <= 0 || colon == shot.Length - 1
                            || !long.TryParse(shot[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                        {
                            error = $"--screenshot needs FRAME:PATH with a frame number of 1 or more, not '{shot}'.";
                            break;
                        }
                        screenshots.Add(new ScreenshotRequest(frame, shot[(colon + 1)..]));
                    }
                    break;
                case "--window":
                    var size = Value();
                    if (error is null)
                    {
                        var parts = size.ToLowerInvariant().Split('x');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || w is < 64 or > 16384 || h is < 64 or > 16384)
                        {
                            error = $"--window needs WIDTHxHEIGHT in pixels between 64 and 16384, not '{size}'.";
                            break;
                        }
                        options = options with { WindowWidth = w, WindowHeight = h };
                    }
                    break;
                case "--send-message":
                    var sender = Value();
                    if (error is null && string.IsNullOrWhiteSpace(sender))
                    {
                        error = "--send-message needs the sender's name.";
                    }
                    options = options with { MessageSender = sender };
                    break;
                case "--message-data":
                    var pair = Value();
                    if (error is null)
                    {
                        var split = pair.IndexOf('=');
                        if (split <= 0)
                        {
                            error = $"--message-data needs KEY=VALUE, not '{pair}'.";
                            break;
                        }
                        messageData.Add(new(pair[..split], pair[(split + 1)..]));
                    }
                    break;
                case "--verify-scores":
                    NoValue();
                    options = options with { IsVerifyScores = true };
                    break;
                case "--workers":
                    var workersText = Value();
                    if (error is null)
                    {
                        if (!int.TryParse(workersText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var workers) || workers is < 1 or > 1024)
                        {
                            error = $"--workers needs a whole number from 1 to 1024, not '{workersText}'.";
                            break;
                        }
                        options = options with { VerifyWorkers = workers };
                    }
                    break;
                case "--lease":
                    var leaseText = Value();
                    if (error is null)
                    {
                        if (!double.TryParse(leaseText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var lease) || !(lease is >= 1 and <= 86400))
                        {
                            error = $"--lease needs a number of seconds from 1 to 86400, not '{leaseText}'.";
                            break;
                        }
                        options = options with { VerifyLeaseSeconds = lease };
                    }
                    break;
                case "--verify-replay":
                    var replayPath = Value();
                    if (error is null && string.IsNullOrWhiteSpace(replayPath))
                    {
                        error = "--verify-replay needs a file path.";
                    }
                    options = options with { VerifyReplayPath = replayPath };
                    break;
                case "--score":
                    var scoreText = Value();
                    if (error is null)
                    {
                        if (!int.TryParse(scoreText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var claimed))
                        {
                            error = $"--score needs a whole number of points, not '{scoreText}'.";
                            break;
                        }
                        options = options with { VerifyScore = claimed };
                    }
                    break;
                case "--migrate":
                    NoValue();
                    options = options with { IsMigrate = true };
                    break;
                case "--mute":
                    NoValue();
                    options = options with { IsMuted = true };
                    break;
                case "--report":
                    var report = Value();
                    if (error is null && string.IsNullOrWhiteSpace(report))
                    {
                        error = "--report needs a file path.";
                    }
                    options = options with { ReportPath = report };
                    break;
                case "--ad-fill":
                    var fill = Value();
                    if (error is null)
                    {
                        if (!double.TryParse(fill, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rate) || rate is < 0 or > 1)
                        {
                            error = $"--ad-fill needs a share between 0 and 1, not '{fill}'.";
                            break;
                        }
                        options = options with { AdFillRate = rate };
                    }
                    break;
                case "--ad-latency":
                    var latency = Value();
                    if (error is null)
                    {
                        if (!double.TryParse(latency, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || seconds is < 0 or > 30)
                        {
                            error = $"--ad-latency needs seconds between 0 and 30, not '{latency}'.";
                            break;
                        }
                        options = options with { AdLatencySeconds = seconds };
                    }
                    break;
                case "--log-level":
                    var level = Value();
                    if (error is null)
                    {
                        if (!GameLog.TryParseLevel(level, out var parsed))
                        {
                            error = $"--log-level needs debug, info, warning or error, not '{level}'.";
                            break;
                        }
                        options = options with { LogLevel = parsed };
                    }
                    break;
                default:
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    break;
            }
            if (error is not null)
            {
                return new ParseResult(options, error, IsHelpRequested: false);
            }
        }
        if ((options.VerifyWorkers ?? options.VerifyLeaseSeconds) is not null && !options.IsVerifyScores)
        {
            return new ParseResult(options, "--workers and --lease belong to the verifier: give --verify-scores too.", IsHelpRequested: false);
        }
        if (options.VerifyScore is not null && options.VerifyReplayPath is null)
        {
            return new ParseResult(options, "--score belongs to a replay: give --verify-replay PATH too.", IsHelpRequested: false);
        }
        if (messageData.Count > 0 && options.MessageSender is null)
        {
            return new ParseResult(options, "--message-data belongs to a message: give --send-message SENDER too.", IsHelpRequested: false);
        }
        database ??= environment(DatabaseVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null;
        if (database is not null && CheckDatabaseAddress(database) is { } problem)
        {
            return new ParseResult(options, problem, IsHelpRequested: false);
        }
        return new ParseResult(options with { Database = database, Screenshots = screenshots, MessageData = messageData }, null, IsHelpRequested: false);
    }

    /// <summary>Null for an address the game can use; otherwise the message to print (password masked).</summary>
    private static string? CheckDatabaseAddress(string address)
    {
        try
        {
            if (CloudAddress.Parse(address, ".") is { Scheme: CloudAddress.PostgresScheme } server)
            {
                PostgresAddress.Parse(server);
            }
            return null;
        }
        catch (FormatException e)
        {
            return $"--database needs sqlite:PATH or postgres://…: {e.Message}";
        }
    }
}
