namespace Gyrex.Platform.Log;

public interface ILogSink
{
    /// <param name="context">Name of the scene object concerned, if any.</param>
    void Write(LogLevel level, string message, string? context);

    /// <summary>Pushes buffered lines to their destination; sinks without a buffer need not override it.</summary>
    void Flush()
    {
    }
}
