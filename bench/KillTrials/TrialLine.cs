using System.Globalization;

namespace Gyrex.Bench.KillTrials;

/// <summary>The lines a writer child prints: how its store opened, then one per returned write.</summary>
public static class TrialLine
{
    public const string OpenSqlite = "open sqlite";
    public const string OpenMemory = "open memory";
    public const string Int = "int";
    public const string Text = "text";
    public const string File = "file";

    public static string Format(string kind, int n) => kind + " " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A write line's kind and value; false for the open lines and anything else.</summary>
    public static bool TryParse(string line, out string kind, out int n)
    {
        kind = "";
        n = 0;
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0 || !int.TryParse(line.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            return false;
        }
        kind = line[..space];
        return kind is Int or Text or File;
    }
}
