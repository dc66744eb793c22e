using System.Text.RegularExpressions;

namespace Gyrex.Platform.Log;

/// <summary>
/// Hides secrets before a line is written anywhere: the password of every <c>user:password@</c>
/// part, whether the address around it is well-formed or not, and values of
/// password/token/secret/key parameters or headers.
/// </summary>
public static partial class SecretMasker
{
    public const string Replacement = "***";

    // user:password@ anywhere a user name can begin: after a scheme's slashes (or a mistyped
    // scheme's), at the start, or after a space, quote or separator. The user name stays, it helps
    // reading the line. The password runs to the last '@' of its word; right after a '/' (an
    // address's user) it may also hold spaces, even leading ones, but never a quote or a "://",
    // so it cannot swallow the prose and the next address of a line. "scheme://" is a scheme, not a
    // user, and the placeholder "user:password@host" of a help text is no secret.
    [GeneratedRegex(@"(?<head>(?<![^\s""'=(<\[,;/])[^\s:/@""'=]+:)(?!//)(?!password@)(?<secret>(?<=/[^\s:/@""'=]+:)(?:(?!://)[^'""])+|\S+)(?=@)", RegexOptions.Singleline)]
    private static partial Regex Credentials();

    // "password": "two words" — a quoted value runs to its closing quote, the same kind as the
    // opening one. Each kind is spelt out rather than matched back: a back-reference under
    // IgnoreCase is beyond the build-time generator, and the pattern parsed at run time instead
    // cost 10 ms of the first frame's thread, on the first line with a ':' or '='.
    [GeneratedRegex(
        @"(?<head>(?<![A-Za-z0-9])[""']?(?:password|passwd|pwd|secret|token|access[_-]?token|refresh[_-]?token|api[_-]?key|apikey|auth[_-]?key|client[_-]?secret)[""']?\s*[:=]\s*(?:""(?=[^""']+"")|'(?=[^""']+')))(?<secret>[^""']+)",
        RegexOptions.IgnoreCase)]
    private static partial Regex QuotedKeyValue();

    // password=..., api_key=..., access_token=..., and the like. Only with '=': "push-token: it
    // is one of the game's own files" is prose about a file, not a token.
    [GeneratedRegex(
        @"(?<head>(?<![A-Za-z0-9])[""']?(?:password|passwd|pwd|secret|token|access[_-]?token|refresh[_-]?token|api[_-]?key|apikey|auth[_-]?key|client[_-]?secret)[""']?\s*=\s*)(?<secret>[^\s;&,""'*][^\s;&,""']*)",
        RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    [GeneratedRegex(@"(?<head>\b(?:Bearer|Basic)\s+)(?<secret>[A-Za-z0-9\-._~+/]+=*)", RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationHeader();

    /// <summary>
    /// Builds the patterns on a worker, ahead of the first line that needs them: their search
    /// tables, and the system's Unicode tables under them, took several milliseconds of the
    /// thread that wrote that line.
    /// </summary>
    public static void Prepare() => _ = Task.Run(static () => Mask("u:p@h password=p secret: 'p' bearer p"));

    public static string Mask(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        if (text.Contains('@'))
        {
            text = Credentials().Replace(text, "${head}" + Replacement);
        }
        if (text.Contains(':') || text.Contains('='))
        {
            text = QuotedKeyValue().Replace(text, "${head}" + Replacement);
        }
        if (text.Contains('='))
        {
            text = KeyValue().Replace(text, "${head}" + Replacement);
        }
        if (text.Contains("bearer", StringComparison.OrdinalIgnoreCase) || text.Contains("basic", StringComparison.OrdinalIgnoreCase))
        {
            text = AuthorizationHeader().Replace(text, "${head}" + Replacement);
        }
        return text;
    }
}
