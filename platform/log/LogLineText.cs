using System.Globalization;

namespace Gyrex.Platform.Log;

/// <summary>
/// A log line composed into a buffer its writer keeps, in the form <see cref="GameLog.Format"/>
/// gives, so a sink writes line after line without making a string for each.
/// </summary>
internal static class LogLineText
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>
    /// Puts the line, optionally led by the UTC time, and a line break into <paramref name="buffer"/>
    /// (grown when too small) and returns its length.
    /// </summary>
    public static int Compose(ref char[] buffer, LogLevel level, string message, string? context, DateTime? utcTime)
    {
        var tag = GameLog.Tag(level);
        var newLine = Environment.NewLine;
        var needed = TimeFormat.Length + 1 + tag.Length + 2 + (context is null ? 0 : context.Length + 3) + message.Length + newLine.Length;
        if (buffer.Length < needed)
        {
            buffer = new char[Math.Max(needed, buffer.Length * 2)];
        }
        var span = buffer.AsSpan();
        var at = 0;
        if (utcTime is { } time && time.TryFormat(span, out var written, TimeFormat, CultureInfo.InvariantCulture))
        {
            at = written;
            span[at++] = ' ';
        }
        Put(span, ref at, tag);
        Put(span, ref at, ": ");
        if (context is not null)
        {
            span[at++] = '[';
            Put(span, ref at, context);
            Put(span, ref at, "] ");
        }
        Put(span, ref at, message);
        Put(span, ref at, newLine);
        return at;
    }

    private static void Put(Span<char> span, ref int at, string text)
    {
        text.AsSpan().CopyTo(span[at..]);
        at += text.Length;
    }
}
