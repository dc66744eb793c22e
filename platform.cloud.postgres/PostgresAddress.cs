using System.Globalization;
using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// Turns postgres://user:password@host:port/database?setting=value into connection settings.
/// Settings after "?" pass through under their libpq names (sslmode, sslrootcert, connect_timeout,
/// application_name, …) or Npgsql's own; one neither knows is refused rather than ignored.
/// A host beginning with "/" (written %2F…) is the folder of a unix socket.
/// </summary>
public static class PostgresAddress
{
    private static readonly Dictionary<string, string> LibpqNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["sslmode"] = "SSL Mode",
        ["sslrootcert"] = "Root Certificate",
        ["sslcert"] = "SSL Certificate",
        ["sslkey"] = "SSL Key",
        ["sslpassword"] = "SSL Password",
        ["connect_timeout"] = "Timeout",
        ["application_name"] = "Application Name",
        ["target_session_attrs"] = "Target Session Attributes",
        ["options"] = "Options",
        ["host"] = "Host",
        ["port"] = "Port",
        ["user"] = "Username",
        ["password"] = "Password",
        ["dbname"] = "Database",
    };

    /// <summary>
    /// Every player logs in as one role, and PostgreSQL lets a role give itself session defaults:
    /// one player could make every other game's sessions read-only, time them out at once or hide
    /// the game's functions. Settings sent at connection time outrank a role's defaults, so the
    /// game names those that would stop or stall its work.
    /// </summary>
    internal const string SessionSettings = "-c default_transaction_read_only=off -c default_transaction_isolation=read\\ committed"
        + " -c default_transaction_deferrable=off -c statement_timeout=0 -c lock_timeout=0 -c idle_in_transaction_session_timeout=0"
        + " -c idle_session_timeout=0 -c search_path=public";

    /// <summary>Throws <see cref="FormatException"/> (password masked) for an address that cannot be read.</summary>
    public static NpgsqlConnectionStringBuilder Parse(CloudAddress address)
    {
        var parts = ServerAddress.Split(address.Text);
        var builder = new NpgsqlConnectionStringBuilder
        {
            // Two connections per client, held for the session: a pool would only hide a dead one.
            Pooling = false,
            Timeout = 5,
            CommandTimeout = 30,
            KeepAlive = 10,
            ApplicationName = "gyrex",
        };
        if (parts.User is { } user)
        {
            builder.Username = Decode(user);
        }
        if (parts.Password is { } password)
        {
            builder.Password = Decode(password);
        }
        if (!parts.HasReadablePorts)
        {
            // Never the port's text: with no '@', "user:password" reads as host and port.
            throw new FormatException(parts.UserInfo is null
                ? $"The database address {address.Display} has no '@' after a user and password, so what follows ':' reads as a port, and it is not a number: use postgres://user:password@host:port/database."
                : $"The database address {address.Display} has a port that is not a number from 1 to 65535.");
        }
        var hosts = parts.Authority.Split(',').Select(h => SplitHostPort(h, address)).ToList();
        if (hosts.Count == 1)
        {
            builder.Host = hosts[0].Host;
            if (hosts[0].Port is { } port)
            {
                builder.Port = port;
            }
        }
        else if (hosts.Any(h => h.Host.Length == 0))
        {
            throw new FormatException($"The database address {address.Display} has an empty name in its list of hosts.");
        }
        else
        {
            builder.Host = string.Join(',', hosts.Select(h => h.Port is { } p ? $"{Bracketed(h.Host)}:{p.ToString(CultureInfo.InvariantCulture)}" : h.Host));
        }
        if (Decode(parts.Path ?? "") is { Length: > 0 } database)
        {
            builder.Database = database;
        }
        var isSslModeGiven = false;
        foreach (var (rawKey, rawValue) in parts.Settings)
        {
            var key = Decode(rawKey);
            var value = Decode(rawValue ?? "");
            isSslModeGiven |= key.Replace(" ", "", StringComparison.Ordinal).Equals("sslmode", StringComparison.OrdinalIgnoreCase);
            if (key.Equals(CloudAddress.StrategyParameter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (key.Equals("sslmode", StringComparison.OrdinalIgnoreCase))
            {
                // libpq writes verify-full where Npgsql's names run together.
                value = value.Replace("-", "", StringComparison.Ordinal);
            }
            try
            {
                builder[LibpqNames.GetValueOrDefault(key, key)] = value;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
            {
                // The library's own words name the setting; for a password setting they are left out, lest they hold the value.
                var why = ServerAddress.NamesSecret(rawKey) ? "" : $": {e.Message}";
                throw new FormatException($"The database address {address.Display} has the setting '{key}', which cannot be used{why}");
            }
        }
        // The address's own options come last, so that what an operator writes there still counts.
        builder.Options = string.IsNullOrWhiteSpace(builder.Options) ? SessionSettings : SessionSettings + " " + builder.Options;
        if (string.IsNullOrEmpty(builder.Host))
        {
            throw new FormatException($"The database address {address.Display} names no host: use postgres://user:password@host:port/database.");
        }
        if (string.IsNullOrEmpty(builder.Database))
        {
            throw new FormatException($"The database address {address.Display} names no database: use postgres://user:password@host:port/database.");
        }
        if (string.IsNullOrEmpty(builder.Username))
        {
            throw new FormatException($"The database address {address.Display} names no user: use postgres://user:password@host:port/database.");
        }
        if (!isSslModeGiven && HostNames(builder.Host).Any(h => !LocalHosts.IsThisMachine(h)))
        {
            // Past this machine the password travels the network: encrypted, and only to the server named.
            builder.SslMode = SslMode.VerifyFull;
        }
        return builder;
    }

    /// <summary>The host names of Npgsql's host list ("a,b:5433,[::1]:5434"), without their ports.</summary>
    private static IEnumerable<string> HostNames(string? hosts) =>
        (hosts ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(static h =>
            h.StartsWith('[') && h.IndexOf(']') is var close and > 0 ? h[1..close]
            : h.Count(c => c == ':') == 1 ? h[..h.IndexOf(':')]
            : h);

    private static string Bracketed(string host) => host.Contains(':') ? $"[{host}]" : host;

    private static (string Host, int? Port) SplitHostPort(string authority, CloudAddress address)
    {
        string host;
        string? port = null;
        if (authority.StartsWith('['))
        {
            var close = authority.IndexOf(']');
            if (close < 0)
            {
                throw new FormatException($"The database address {address.Display} has an unclosed [ in its host.");
            }
            host = authority[1..close];
            if (close + 1 < authority.Length)
            {
                port = authority[(close + 1)..].TrimStart(':');
            }
        }
        else
        {
            var colon = authority.LastIndexOf(':');
            host = colon >= 0 ? authority[..colon] : authority;
            port = colon >= 0 ? authority[(colon + 1)..] : null;
        }
        int? number = null;
        if (!string.IsNullOrEmpty(port))
        {
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) || parsed is < 1 or > 65535)
            {
                throw new FormatException($"The database address {address.Display} has a port that is not a number from 1 to 65535.");
            }
            number = parsed;
        }
        return (Decode(host), number);
    }

    private static string Decode(string text) => ServerAddress.Decode(text);
}
