namespace Gyrex.Platform.Log;

public interface ILogSink
{
    /// <param name="context">Name of the scene object concerned, if any.</param>
    void Write(LogLevel level, string message, string? context);
}
