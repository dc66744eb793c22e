namespace Gyrex.Platform.Cloud;

/// <summary>
/// A database address split at its scheme: "sqlite:PATH" or "postgres://user:password@host:port/db",
/// either with "?transactions=locked|optimistic" to choose how transactions meet other writers.
/// </summary>
public sealed record CloudAddress(string Scheme, string Text, TransactionStrategy? Strategy)
{
    public const string SqliteScheme = "sqlite";
    public const string PostgresScheme = "postgres";
    public const string DefaultFileName = "cloud.sqlite";
    public const string StrategyParameter = "transactions";

    /// <summary>The address with its password hidden.</summary>
    public string Display => DisplayOf(Text);

    /// <summary>
    /// Any text given as an address, fit for a line a person reads: a file path as it is, a
    /// server address (well-formed or not) with its password and password settings hidden.
    /// </summary>
    public static string DisplayOf(string text) =>
        text.StartsWith(SqliteScheme + ":", StringComparison.OrdinalIgnoreCase) ? text : ServerAddress.Split(text).Masked();

    /// <summary>
    /// Reads an address; null or empty means the default file in <paramref name="dataFolder"/>.
    /// Throws <see cref="FormatException"/>, with a message fit for the player and no password in
    /// it, for anything that is not an address this game knows.
    /// </summary>
    public static CloudAddress Parse(string? text, string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new CloudAddress(SqliteScheme, SqliteScheme + ":" + Path.Combine(Path.GetFullPath(dataFolder), DefaultFileName), null);
        }
        text = text.Trim();
        if (text.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var q = text.IndexOf('?');
            var query = q >= 0 ? text[(q + 1)..] : "";
            var strategy = ReadStrategy(query, text);
            var path = (q >= 0 ? text[..q] : text)["sqlite:".Length..];
            if (path.StartsWith("//", StringComparison.Ordinal))
            {
                // sqlite:///abs/path is the URL spelling of sqlite:/abs/path.
                path = path[2..];
            }
            if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
            {
                throw new FormatException($"The database address '{DisplayOf(text)}' needs a file path after sqlite:.");
            }
            foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!pair.StartsWith(StrategyParameter + "=", StringComparison.OrdinalIgnoreCase))
                {
                    throw new FormatException($"The database address '{DisplayOf(text)}' has the setting '{pair.Split('=')[0]}', which a sqlite: address does not take.");
                }
            }
            return new CloudAddress(SqliteScheme, SqliteScheme + ":" + Path.GetFullPath(path), strategy);
        }
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new CloudAddress(PostgresScheme, text, ReadStrategy(ServerAddress.Split(text).Query, text));
        }
        throw new FormatException($"The database address '{DisplayOf(text)}' is neither sqlite:PATH nor postgres://user:password@host:port/database.");
    }

    private static TransactionStrategy? ReadStrategy(string query, string text)
    {
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq < 0 || !pair[..eq].Equals(StrategyParameter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            return pair[(eq + 1)..].ToLowerInvariant() switch
            {
                "locked" => TransactionStrategy.Locked,
                "optimistic" => TransactionStrategy.Optimistic,
                var other => throw new FormatException($"The database address '{DisplayOf(text)}' asks for transactions={other}; use locked or optimistic."),
            };
        }
        return null;
    }

    /// <summary>The file of a sqlite: address.</summary>
    public string FilePath => Scheme == SqliteScheme ? Text[(SqliteScheme.Length + 1)..] : throw new InvalidOperationException("Not a file address.");
}
