namespace Gyrex.Platform.Log;

/// <summary>
/// The log at four levels (debug is off by default) with an optional context: the name of what
/// the line is about (a scene object, a subsystem). Lines below
/// <see cref="MinimumLevel"/> are dropped before formatting; every line that passes is made one
/// line (control characters escaped) and masked for secrets before any sink sees it. Safe to
/// call from any thread (SDK callbacks log too).
/// </summary>
public sealed class GameLog
{
    private readonly object _gate = new();
    // Copy-on-write so that writers on other threads never see a list being changed.
    private ILogSink[] _sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public void Debug(string message, string? context = null) => Write(LogLevel.Debug, message, context);

    public void Info(string message, string? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, string? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, string? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, string? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        // Escaped before masking, so a line break inside a secret cannot split it out of the mask.
        var masked = SecretMasker.Mask(SingleLine.Of(message ?? ""));
        var contextName = context is null ? null : SecretMasker.Mask(SingleLine.Of(context));
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, masked, contextName);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk or closed console must not take the game down with it.
            }
        }
    }

    /// <summary>Asks every sink to write out what it holds; a background sink waits for its writer.</summary>
    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The one-line form shared by the console and file sinks.</summary>
    public static string Format(LogLevel level, string message, string? context)
    {
        var tag = Tag(level);
        return context is null ? $"{tag}: {message}" : $"{tag}: [{context}] {message}";
    }

    /// <summary>The word a line of <paramref name="level"/> begins with.</summary>
    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    /// <summary>Reads "debug", "info", "warning"/"warn" or "error" (any case).</summary>
    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "debug":
                level = LogLevel.Debug;
                return true;
            case "info":
            case "information":
                level = LogLevel.Info;
                return true;
            case "warning":
            case "warn":
                level = LogLevel.Warning;
                return true;
            case "error":
                level = LogLevel.Error;
                return true;
            default:
                level = LogLevel.Info;
                return false;
        }
    }
}
