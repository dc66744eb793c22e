using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Npgsql;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// A database of its own on the shared test server, set up as README says (the setup script, then
/// the owner's migration) when first asked for, with what the tests of the players' role need.
/// </summary>
public sealed class GameDatabase(PostgresServer server, GameLog log)
{
    private GameRoles? _roles;

    public string Name { get; } = "gyrex_" + Guid.NewGuid().ToString("N")[..12];

    public GameRoles Roles => _roles ??= SetUp();

    private GameRoles SetUp()
    {
        var roles = GameRoles.SetUp(server, Name, out _);
        using var owner = new PostgresCloudBackend(CloudAddress.Parse(roles.Owner, Path.GetTempPath()), log);
        Assert.Equal(0, owner.Migrate());
        return roles;
    }

    /// <summary>A connection as a player typing SQL by hand; <paramref name="keepAlive"/> seconds between the words an idle one says (0: none).</summary>
    public NpgsqlConnection Player(int keepAlive = 0)
    {
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Roles.ConnectionString("gyrex_player", GameRoles.PlayerPassword)) { KeepAlive = keepAlive }.ConnectionString);
        connection.Open();
        return connection;
    }

    public NpgsqlConnection Admin()
    {
        var connection = new NpgsqlConnection(server.AdminConnectionString(Name));
        connection.Open();
        return connection;
    }

    public static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 120 };
        command.ExecuteNonQuery();
    }
}
