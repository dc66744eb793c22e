using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>The game's roles on a test server, made by the project's own setup script as an operator would run it.</summary>
public sealed class GameRoles
{
    private readonly PostgresServer _server;
    private readonly string _database;

    private GameRoles(PostgresServer server, string database)
    {
        _server = server;
        _database = database;
    }

    // The roles belong to the whole server: every test that sets them up gives them the same passwords.
    public static readonly string OwnerPassword = Password();
    public static readonly string OperatorPassword = Password();
    public static readonly string PlayerPassword = Password() + "'; DROP ROLE x; --";
    public static readonly string VerifierPassword = Password();

    /// <summary>Runs scripts/postgres-setup.sh for <paramref name="database"/>; returns its output.</summary>
    public static GameRoles SetUp(PostgresServer server, string database, out string output)
    {
        output = RunScript(server, database);
        return new GameRoles(server, database);
    }

    public static string RunScript(PostgresServer server, string database)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "postgres-setup.sh"));
        start.Environment["PATH"] = server.BinFolder + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["PGHOST"] = "127.0.0.1";
        start.Environment["PGPORT"] = server.Port.ToString(CultureInfo.InvariantCulture);
        start.Environment["PGUSER"] = PostgresServer.User;
        start.Environment["PGPASSWORD"] = server.Password;
        start.Environment["GYREX_DATABASE"] = database;
        start.Environment["GYREX_OWNER_PASSWORD"] = OwnerPassword;
        start.Environment["GYREX_OPERATOR_PASSWORD"] = OperatorPassword;
        start.Environment["GYREX_PLAYER_PASSWORD"] = PlayerPassword;
        start.Environment["GYREX_VERIFIER_PASSWORD"] = VerifierPassword;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"postgres-setup.sh failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
        return output.Result + errors.Result;
    }

    public string Owner => Address("gyrex_owner", OwnerPassword);

    public string Operator => Address("gyrex_operator", OperatorPassword);

    public string Player => Address("gyrex_player", PlayerPassword);

    public string Verifier => Address("gyrex_verifier", VerifierPassword);

    public string ConnectionString(string role, string password) => new Npgsql.NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = _server.Port,
        Username = role,
        Password = password,
        Database = _database,
        Pooling = false,
    }.ConnectionString;

    private string Address(string role, string password) =>
        $"postgres://{role}:{Uri.EscapeDataString(password)}@127.0.0.1:{_server.Port.ToString(CultureInfo.InvariantCulture)}/{_database}";

    private static string Password() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gyrex.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }
}
