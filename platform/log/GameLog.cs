using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Log;

/// <summary>
/// The log at three levels with an optional scene object as context. Lines below
/// <see cref="MinimumLevel"/> are dropped before formatting.
/// </summary>
public sealed class GameLog
{
    private readonly List<ILogSink> _sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, GameObject? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, GameObject? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, GameObject? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, GameObject? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var contextName = context?.Name;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message, contextName);
            }
            catch (IOException)
            {
                // A full disk or closed console must not take the game down with it.
            }
        }
    }
}
