using System.Text;

namespace Gyrex.Platform.Log;

/// <summary>
/// Makes any text safe to write as one log line: a value that holds a line break (an option, a
/// file name, a database message) must not be able to start a line that looks like the game's
/// own, terminal escape sequences must not reach the console, and no bidirectional override may
/// make a line read otherwise than it is written.
/// </summary>
public static class SingleLine
{
    public static string Of(string text)
    {
        var first = IndexOfUnsafe(text);
        if (first < 0)
        {
            return text;
        }
        var builder = new StringBuilder(text.Length + 8);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsUnsafe(c))
            {
                builder.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        return builder.ToString();
    }

    private static int IndexOfUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsUnsafe(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    // A tab stays: it moves the cursor but cannot end a line. U+2028/U+2029 end lines in some
    // viewers; the rest are the bidirectional controls, which reorder what a reader sees.
    private static bool IsUnsafe(char c) =>
        (char.IsControl(c) && c != '\t') || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F'
        or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
