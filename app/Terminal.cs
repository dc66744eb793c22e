using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>
/// The one form of every line the program prints itself, outside the log: kept on one line with
/// control and bidirectional characters escaped, and with passwords masked, as the log does.
/// </summary>
internal static class Terminal
{
    public static string Line(string text) => SecretMasker.Mask(SingleLine.Of(text));
}
