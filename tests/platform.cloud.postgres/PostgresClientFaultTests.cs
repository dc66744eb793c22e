using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Npgsql;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>
/// What a busy or hostile server does to a game: every slot taken, a row held by someone else,
/// the game closing in the middle of a post. Each is a passing trouble, said once, never a stack trace.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class PostgresClientFaultTests(ServerFixture fixture) : IDisposable
{
    private readonly PostgresServer _server = fixture.Server;
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
    }

    [PostgresTheory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_server_with_no_connection_left_is_waited_out_and_the_game_connects_once_one_is_free(int heldByOthers)
    {
        // A role of its own with room for two connections: the game needs both (work and listening).
        var database = _server.CreateDatabase();
        var role = "busy_" + database;
        _server.Execute($"CREATE ROLE {role} LOGIN PASSWORD 'busy-pass' CONNECTION LIMIT 2; ALTER DATABASE {database} OWNER TO {role}");
        var address = _server.Address(database, "busy-pass").Replace($"{PostgresServer.User}:", role + ":", StringComparison.Ordinal);
        var held = Enumerable.Range(0, heldByOthers).Select(_ => Own(OpenAs(role, "busy-pass", database))).ToList();
        var clients = Own(new CloudClients(address, _ => PostgresCloudTests.ServerBackends()));

        var client = clients.Open();
        Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
        var warning = Assert.Single(clients.Capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("takes no more connections", warning.Message);
        Assert.False(client.IsConnected);

        foreach (var connection in held)
        {
            connection.Dispose();
        }
        Assert.True(SpinWait.SpinUntil(() => client.IsConnected, TimeSpan.FromSeconds(30)), "The game did not connect once a connection was free.");
        Assert.True(Wait(client.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        Assert.DoesNotContain(clients.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    [PostgresTheory]
    [InlineData("CommandTimeout=2", "statement time-out")]
    [InlineData("options=-c%20lock_timeout%3D1000", "lock time-out")]
    public void A_row_held_by_another_session_past_the_time_out_is_one_warning_and_the_game_posts_again_once_it_is_free(string timeOut, string said)
    {
        var database = _server.CreateDatabase();
        var clients = Own(new CloudClients(_server.Address(database, query: timeOut), _ => PostgresCloudTests.ServerBackends()));
        var client = clients.Open();
        Assert.True(Wait(client.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        var hold = HoldScoreRow(database);

        var blocked = client.GetReference("score").RunTransaction(Add(1));
        Assert.True(Task.WhenAny(blocked).Wait(TimeSpan.FromSeconds(30)), "The post behind the held row did not end within 30 s.");
        Assert.Equal(CloudErrorCode.Disconnected, Assert.IsType<CloudException>(blocked.Exception?.InnerException).Code);
        hold.Commit();

        Assert.True(SpinWait.SpinUntil(() => client.IsConnected, TimeSpan.FromSeconds(30)), "The game did not connect again after the time-out.");
        Assert.True(Wait(client.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        Assert.Equal(2L, ReadScore(database));
        var warning = Assert.Single(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(said, warning.Message);
    }

    [PostgresFact]
    public void Closing_the_game_while_a_post_waits_for_a_held_row_leaves_the_connection_to_the_post_until_it_ends()
    {
        var database = _server.CreateDatabase();
        var clients = new CloudClients(_server.Address(database), _ => PostgresCloudTests.ServerBackends());
        var client = clients.Open();
        Assert.True(Wait(client.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        var hold = HoldScoreRow(database);
        var blocked = client.GetReference("score").RunTransaction(Add(1));
        Assert.True(SpinWait.SpinUntil(() => WaitingForLock(database), TimeSpan.FromSeconds(30)), "The post never came to wait for the row.");

        // Longer than the close waits for the client's thread: the post is still waiting when it returns.
        clients.Dispose();
        Assert.False(blocked.IsCompleted);
        hold.Commit();

        Assert.True(Task.WhenAny(blocked).Wait(TimeSpan.FromSeconds(30)), "The post did not end once the row was free.");
        Assert.True(blocked.Result.IsCommitted);
        Assert.Equal(2L, ReadScore(database));
        Assert.DoesNotContain(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
        // The client's own thread closed its connections once the post was done.
        Assert.True(SpinWait.SpinUntil(() => GameConnections(database) == 0, TimeSpan.FromSeconds(10)), "The game's connections stayed open.");
    }

    [PostgresFact]
    public void Asking_for_tls_from_a_server_without_it_is_one_warning_and_no_retry()
    {
        var clients = Own(new CloudClients(_server.Address(_server.CreateDatabase(), query: "sslmode=require"), _ => PostgresCloudTests.ServerBackends()));
        var client = clients.Open();

        Assert.Equal(CloudStatus.UnavailableOther, Wait(client.CheckStartupAsync()));
        Thread.Sleep(2000);
        var warning = Assert.Single(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("TLS", warning.Message);
    }

    private static Func<MutableNode, UpdateResult> Add(long amount) => data =>
    {
        data.Value = (data.Value as long? ?? 0) + amount;
        return UpdateResult.Success(data);
    };

    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    private NpgsqlConnection OpenAs(string role, string password, string database)
    {
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_server.AdminConnectionString(database)) { Username = role, Password = password, ApplicationName = "rival" }.ConnectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Another session takes the score's row and keeps it until the returned transaction ends.</summary>
    private NpgsqlTransaction HoldScoreRow(string database)
    {
        var holder = Own(OpenAs(PostgresServer.User, _server.Password, database));
        var hold = Own(holder.BeginTransaction());
        GameDatabase.Execute(holder, "SELECT 1 FROM gyrex_nodes WHERE key = 'score' FOR UPDATE");
        return hold;
    }

    private object? Scalar(string database, string sql)
    {
        using var connection = OpenAs(PostgresServer.User, _server.Password, database);
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }

    private long ReadScore(string database) => Convert.ToInt64(Scalar(database, "SELECT value::text FROM gyrex_nodes WHERE key = 'score'"), System.Globalization.CultureInfo.InvariantCulture);

    private bool WaitingForLock(string database) =>
        (long)Scalar(database, "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND application_name = 'gyrex' AND wait_event_type = 'Lock'")! > 0;

    private long GameConnections(string database) =>
        (long)Scalar(database, "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND application_name = 'gyrex'")!;
}
