using Gyrex.Tests.Support.Cloud;
using Npgsql;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// Every player holds the players' password, and PostgreSQL lets a role change its own. With the
/// server's pg_hba.conf as README gives it, that change locks nobody out; the setup script says
/// when the file would let it.
/// </summary>
public sealed class PlayersPasswordTests : IDisposable
{
    // README's step 2, with this machine standing for both the operators' machines and the players'.
    private const string ReadmeRules = """
        host    gyrex     gyrex_owner     127.0.0.1/32     scram-sha-256
        host    gyrex     gyrex_operator  127.0.0.1/32     scram-sha-256
        host    gyrex     gyrex_verifier  127.0.0.1/32     scram-sha-256
        host    gyrex     gyrex_player    127.0.0.1/32     trust
        host    gyrex     gyrex_player    ::1/128          trust
        host    all       gyrex_player    127.0.0.1/32     reject
        host    all       gyrex_player    ::1/128          reject
        """;

    private readonly Lazy<PostgresServer> _server = new(() => PostgresServer.Start());

    public void Dispose()
    {
        if (_server.IsValueCreated)
        {
            _server.Value.Dispose();
        }
    }

    [PostgresFact]
    public void A_player_who_changes_the_shared_password_locks_no_other_game_out()
    {
        var server = _server.Value;
        var roles = GameRoles.SetUp(server, "gyrex", out _);
        server.UseHostRules(ReadmeRules);
        using var owner = new PostgresCloudBackend(CloudAddress.Parse(roles.Owner, Path.GetTempPath()), new Log.GameLog());
        owner.Migrate();

        using (var attacker = new NpgsqlConnection(roles.ConnectionString("gyrex_player", GameRoles.PlayerPassword)))
        {
            attacker.Open();
            using var change = new NpgsqlCommand("ALTER ROLE gyrex_player PASSWORD 'only-mine-now'", attacker);
            change.ExecuteNonQuery();
        }

        using var clients = new CloudClients(roles.Player, _ => PostgresCloudTests.ServerBackends());
        var honest = clients.Open();
        Assert.Equal(CloudStatus.Available, Wait(honest.CheckStartupAsync()));
        Assert.Equal(PostOutcome.Checking, Wait(honest.SubmitScoreAsync(BoardBehaviourTable.Post("honest", 10), new byte[] { 1, 2, 3 })));
        // Only the game's database takes the players in.
        using var elsewhere = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(roles.ConnectionString("gyrex_player", "any")) { Database = "postgres" }.ConnectionString);
        Assert.Equal("28000", Assert.Throws<PostgresException>(elsewhere.Open).SqlState);
    }

    [PostgresFact]
    public void The_setup_script_warns_while_pg_hba_asks_players_for_a_password_or_lets_them_elsewhere_and_is_quiet_with_readme_lines()
    {
        var server = _server.Value;
        // The test server's own file: a password for every role, to every database.
        var before = GameRoles.RunScript(server, "gyrex");
        Assert.Contains("lets gyrex_player in with a password (scram-sha-256), which any player can change for everyone", before);
        Assert.Contains("lets gyrex_player into databases other than gyrex", before);

        server.UseHostRules(ReadmeRules);
        var after = GameRoles.RunScript(server, "gyrex");
        Assert.DoesNotContain("warning", after);
    }
}
