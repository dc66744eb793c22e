using System.Text.RegularExpressions;

namespace Gyrex.Platform.Log;

/// <summary>
/// Hides secrets before a line is written anywhere: the password of an address such as
/// postgres://user:pw@host, and values of password/token/secret/key parameters or headers.
/// </summary>
public static partial class SecretMasker
{
    public const string Replacement = "***";

    // scheme://user:password@host — the user name stays, it helps reading the line.
    [GeneratedRegex(@"(?<head>[A-Za-z][A-Za-z0-9+.\-]*://[^\s:/@]*:)(?<secret>[^\s@/]+)(?=@)")]
    private static partial Regex UrlPassword();

    // password=..., Password: ..., "token": "...", api_key=..., access_token=..., and the like.
    [GeneratedRegex(
        @"(?<head>(?<![A-Za-z0-9])[""']?(?:password|passwd|pwd|secret|token|access[_-]?token|refresh[_-]?token|api[_-]?key|apikey|auth[_-]?key|client[_-]?secret)[""']?\s*[:=]\s*[""']?)(?<secret>[^\s;&,""']+)",
        RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    [GeneratedRegex(@"(?<head>\b(?:Bearer|Basic)\s+)(?<secret>[A-Za-z0-9\-._~+/]+=*)", RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationHeader();

    public static string Mask(string text)
    {
        if (string.IsNullOrEmpty(text) || !MayHoldSecret(text))
        {
            return text;
        }
        text = UrlPassword().Replace(text, "${head}" + Replacement);
        text = KeyValue().Replace(text, "${head}" + Replacement);
        return AuthorizationHeader().Replace(text, "${head}" + Replacement);
    }

    // Most lines carry nothing of the kind; skip the expressions for them.
    private static bool MayHoldSecret(string text) =>
        text.Contains("://", StringComparison.Ordinal)
        || text.Contains('=')
        || text.Contains(':')
        || text.Contains("bearer", StringComparison.OrdinalIgnoreCase)
        || text.Contains("basic", StringComparison.OrdinalIgnoreCase);
}
