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

    /// <summary>Throws <see cref="FormatException"/> (password masked) for an address that cannot be read.</summary>
    public static NpgsqlConnectionStringBuilder Parse(CloudAddress address)
    {
        var text = address.Text;
        var schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        var rest = text[(schemeEnd + 3)..];
        var query = "";
        if (rest.IndexOf('?') is var q and >= 0)
        {
            query = rest[(q + 1)..];
            rest = rest[..q];
        }
        var slash = rest.IndexOf('/');
        var authority = slash >= 0 ? rest[..slash] : rest;
        var database = slash >= 0 ? Decode(rest[(slash + 1)..]) : "";
        var builder = new NpgsqlConnectionStringBuilder
        {
            // Two connections per client, held for the session: a pool would only hide a dead one.
            Pooling = false,
            Timeout = 5,
            CommandTimeout = 30,
            KeepAlive = 10,
            ApplicationName = "gyrex",
        };
        var at = authority.LastIndexOf('@');
        if (at >= 0)
        {
            var user = authority[..at];
            authority = authority[(at + 1)..];
            var colon = user.IndexOf(':');
            builder.Username = Decode(colon >= 0 ? user[..colon] : user);
            if (colon >= 0)
            {
                builder.Password = Decode(user[(colon + 1)..]);
            }
        }
        var (host, port) = SplitHostPort(authority, address);
        if (host.Length > 0)
        {
            builder.Host = host;
        }
        if (port is { } p)
        {
            builder.Port = p;
        }
        if (database.Length > 0)
        {
            builder.Database = database;
        }
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = Decode(eq >= 0 ? pair[..eq] : pair);
            var value = eq >= 0 ? Decode(pair[(eq + 1)..]) : "";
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
                throw new FormatException($"The database address {address.Display} has the setting '{key}', which cannot be used: {e.Message}");
            }
        }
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
        return builder;
    }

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
                throw new FormatException($"The database address {address.Display} has the port '{port}', which is not a number from 1 to 65535.");
            }
            number = parsed;
        }
        return (Decode(host), number);
    }

    private static string Decode(string text)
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
