using System.Text;
using System.Text.RegularExpressions;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// A server address split as the game reads it, scheme://user:password@hosts/database?settings,
/// for connecting and for showing it with its secrets hidden. The user information runs to the
/// last '@', so a password may hold '/', '?', ':' or '@' as typed (an '@' anywhere after the
/// host is written %40). Mistyped schemes ("postgres//", "postgres:/", none at all) split the
/// same way, so a password in a mistyped address is hidden as well as in a good one.
/// </summary>
public sealed partial record ServerAddress(string Prefix, string? UserInfo, string Authority, string? Path, string Query)
{
    // A scheme with its slashes, or with the colon forgotten; none when the text starts elsewhere.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9+.\-]*(?::/+|//)")]
    private static partial Regex SchemePrefix();

    public static ServerAddress Split(string text)
    {
        var prefix = SchemePrefix().Match(text) is { Success: true } m ? m.Value : "";
        var rest = text[prefix.Length..];
        string? userInfo = null;
        if (rest.LastIndexOf('@') is var at and >= 0)
        {
            userInfo = rest[..at];
            rest = rest[(at + 1)..];
        }
        var query = "";
        if (rest.IndexOf('?') is var q and >= 0)
        {
            query = rest[(q + 1)..];
            rest = rest[..q];
        }
        var slash = rest.IndexOf('/');
        return new ServerAddress(prefix, userInfo, slash >= 0 ? rest[..slash] : rest, slash >= 0 ? rest[(slash + 1)..] : null, query);
    }

    /// <summary>The user name as written (still percent-encoded); null when the address names none.</summary>
    public string? User => UserInfo is null ? null : UserInfo.IndexOf(':') is var colon and >= 0 ? UserInfo[..colon] : UserInfo;

    /// <summary>The password as written (still percent-encoded); null when the address has none.</summary>
    public string? Password => UserInfo?.IndexOf(':') is { } colon and >= 0 ? UserInfo[(colon + 1)..] : null;

    /// <summary>The settings after '?', split at '&amp;', each as written.</summary>
    public IEnumerable<(string Key, string? Value)> Settings =>
        Query.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(static pair => pair.IndexOf('=') is var eq and >= 0 ? (pair[..eq], (string?)pair[(eq + 1)..]) : (pair, null));

    /// <summary>
    /// True when the authority reads as hosts with port numbers. With no '@' in the address,
    /// "user:password" would read as a host and a port; what follows its ':' may be a password then.
    /// </summary>
    public bool HasReadablePorts => Authority.Split(',').All(IsReadable);

    private static bool IsReadable(string host)
    {
        var port = host.StartsWith('[') ? (host.IndexOf(']') is var close and >= 0 ? host[(close + 1)..] : ":x") : host.IndexOf(':') is var colon and >= 0 ? host[colon..] : "";
        return port.Length == 0 || (port[0] == ':' && port.Skip(1).All(char.IsAsciiDigit));
    }

    /// <summary>
    /// Whether a setting's name (percent-decoded) names a password, as the connection reads
    /// names: "password", "sslpassword", "SSL Password", "Pass%77ord" and the like; any name
    /// whose letters spell "password" counts, so a mistyped one is hidden too.
    /// </summary>
    public static bool NamesSecret(string key)
    {
        var letters = new string([.. Decode(key).Where(char.IsLetter).Select(char.ToUpperInvariant)]);
        return letters.Contains("PASSWORD", StringComparison.Ordinal) || letters.Contains("PASSWD", StringComparison.Ordinal) || letters is "PWD" or "PSW";
    }

    /// <summary>The address with its password and every password setting replaced by ***; the rest stays as written.</summary>
    public string Masked()
    {
        var text = new StringBuilder(Prefix);
        if (UserInfo is not null)
        {
            text.Append(User);
            if (Password is not null)
            {
                text.Append(':').Append(SecretMasker.Replacement);
            }
            text.Append('@');
        }
        else if (!HasReadablePorts && Authority.IndexOf(':') is var colon and >= 0)
        {
            // "postgres://u:secret" and the like: all after the first ':' may be the password.
            return text.Append(Authority[..colon]).Append(':').Append(SecretMasker.Replacement).ToString();
        }
        // A port that is not a number is no help to read and may be a misplaced password.
        text.AppendJoin(',', Authority.Split(',').Select(static h => IsReadable(h) || h.IndexOf(':') is not (var colon and >= 0) ? h : h[..colon] + ":" + SecretMasker.Replacement));
        if (Path is not null)
        {
            text.Append('/').Append(Path);
        }
        if (Query.Length > 0)
        {
            text.Append('?').AppendJoin('&', Settings.Select(static s => s.Value is null ? s.Key : s.Key + "=" + (NamesSecret(s.Key) ? SecretMasker.Replacement : s.Value)));
        }
        return text.ToString();
    }

    public static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
