namespace Gyrex.Platform.Log;

public interface ILogSink
{
    /// <param name="level">How serious the line is; the log has already dropped those below its minimum.</param>
    /// <param name="message">The text, its secrets already masked by the log.</param>
    /// <param name="context">Name of the scene object concerned, if any.</param>
    void Write(LogLevel level, string message, string? context);

    /// <summary>Pushes buffered lines to their destination; sinks without a buffer need not override it.</summary>
    void Flush()
    {
    }
}
