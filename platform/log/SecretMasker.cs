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
    // reading the line. The password runs to the last '@': it may hold spaces, colons, slashes and
    // '@' itself, and masking too much is the safe side. "word: text" (a space after the colon)
    // is prose, not a password, and "scheme://" is a scheme, not a user.
    [GeneratedRegex(@"(?<head>(?<![^\s""'=(<\[,;/])[^\s:/@""'=]+:)(?!//)(?<secret>\S.*)(?=@)", RegexOptions.Singleline)]
    private static partial Regex Credentials();

    // "password": "two words" — a quoted value runs to its closing quote.
    [GeneratedRegex(
        @"(?<head>(?<![A-Za-z0-9])[""']?(?:password|passwd|pwd|secret|token|access[_-]?token|refresh[_-]?token|api[_-]?key|apikey|auth[_-]?key|client[_-]?secret)[""']?\s*[:=]\s*(?<quote>[""']))(?<secret>[^""']+)(?=\k<quote>)",
        RegexOptions.IgnoreCase)]
    private static partial Regex QuotedKeyValue();

    // password=..., Password: ..., api_key=..., access_token=..., and the like.
    [GeneratedRegex(
        @"(?<head>(?<![A-Za-z0-9])[""']?(?:password|passwd|pwd|secret|token|access[_-]?token|refresh[_-]?token|api[_-]?key|apikey|auth[_-]?key|client[_-]?secret)[""']?\s*[:=]\s*)(?<secret>[^\s;&,""'*][^\s;&,""']*)",
        RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    [GeneratedRegex(@"(?<head>\b(?:Bearer|Basic)\s+)(?<secret>[A-Za-z0-9\-._~+/]+=*)", RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationHeader();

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
        if (text.Contains('=') || text.Contains(':'))
        {
            text = QuotedKeyValue().Replace(text, "${head}" + Replacement);
            text = KeyValue().Replace(text, "${head}" + Replacement);
        }
        if (text.Contains("bearer", StringComparison.OrdinalIgnoreCase) || text.Contains("basic", StringComparison.OrdinalIgnoreCase))
        {
            text = AuthorizationHeader().Replace(text, "${head}" + Replacement);
        }
        return text;
    }
}
