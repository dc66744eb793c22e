/*
 * Formats each entry as "Level: message" into the caller's list, leaving out contextName.
 */
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Tests.Render;

internal sealed class ListSink(List<string> lines) : ILogSink
{
    public void Write(LogLevel level, string message, string? contextName) => lines.Add($"{level}: {message}");
}
