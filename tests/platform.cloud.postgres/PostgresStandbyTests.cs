using System.Globalization;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Npgsql;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>A primary with a hot standby streaming from it, for the tests of reads past one server.</summary>
public class StandbyFixture : IDisposable
{
    private readonly Lazy<(PostgresServer Primary, PostgresServer Standby)> _servers;

    public StandbyFixture()
        : this("")
    {
    }

    /// <param name="settings">More of the primary's settings, as "-c name=value".</param>
    protected StandbyFixture(string settings) => _servers = new(() =>
    {
        var primary = PostgresServer.Start(settings: settings);
        return (primary, primary.StartStandby());
    });

    public PostgresServer Primary => _servers.Value.Primary;

    public PostgresServer Standby => _servers.Value.Standby;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_servers.IsValueCreated)
        {
            _servers.Value.Standby.Dispose();
            _servers.Value.Primary.Dispose();
        }
    }
}

public sealed class PostgresStandbyTests(StandbyFixture fixture) : IClassFixture<StandbyFixture>
{
    [PostgresFact]
    public void A_post_on_the_primary_reaches_a_listener_that_reads_from_the_standby_and_the_primary_reads_once_the_standby_is_gone()
    {
        var primary = fixture.Primary;
        var standby = fixture.Standby;
        var database = primary.CreateDatabase();
        Assert.True(SpinWait.SpinUntil(() => Count(standby, "postgres", $"SELECT count(*) FROM pg_database WHERE datname = '{database}'") == 1, TimeSpan.FromSeconds(30)),
            "The standby did not receive the new database.");
        // The standby is named first: writes must still find the primary.
        var address = $"postgres://{PostgresServer.User}:{Uri.EscapeDataString(primary.Password)}@127.0.0.1:{Port(standby)},127.0.0.1:{Port(primary)}/{database}";
        using var clients = new CloudClients(address, _ => PostgresCloudTests.ServerBackends());
        var writer = clients.Open();
        Assert.Equal(CloudStatus.Available, Wait(writer.CheckStartupAsync()));
        var listener = clients.Open();
        var events = new EventQueue();
        listener.GetReference("score").ValueChanged += events.Handler;

        var boards = new System.Collections.Concurrent.BlockingCollection<BoardRead>();
        using var watch = listener.WatchBoard("Leaders", "listening-device", boards.Add, _ => { });

        Assert.True(Wait(writer.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        events.NextWhere(s => Equals(s.Value, 1L));
        Assert.Equal(PostOutcome.Written, Wait(writer.PostScoreAsync(Post("d1", 5))));
        NextBoardWith(boards, "d1", 5);
        Assert.Contains(clients.Capture.Entries, e => e.Message.Contains($"reads go to the standby at 127.0.0.1:{Port(standby)}", StringComparison.Ordinal));
        // The listener's reads; the writer has read nothing, so it opened none.
        Assert.Equal(1, Count(standby, database, "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND application_name = 'gyrex'"));
        // Work and listening connections of both clients: all on the primary.
        Assert.Equal(4, Count(primary, database, "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND application_name = 'gyrex'"));

        standby.Kill();
        Assert.True(Wait(writer.GetReference("score").RunTransaction(Add(1))).IsCommitted);
        events.NextWhere(s => Equals(s.Value, 2L));
        Assert.Equal(PostOutcome.Written, Wait(writer.PostScoreAsync(Post("d2", 6))));
        NextBoardWith(boards, "d2", 6);
        Assert.True(writer.IsConnected && listener.IsConnected);
        Assert.DoesNotContain(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static ScorePost Post(string name, int score) => new("Leaders", "device-" + name, new string('s', 40) + name, score, name, "01/01/2027");

    private static Func<MutableNode, UpdateResult> Add(long amount) => data =>
    {
        data.Value = (data.Value as long? ?? 0) + amount;
        return UpdateResult.Success(data);
    };

    private static void NextBoardWith(System.Collections.Concurrent.BlockingCollection<BoardRead> boards, string name, int score)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (boards.TryTake(out var read, TimeSpan.FromTicks(Math.Max(0, (deadline - DateTime.UtcNow).Ticks))))
        {
            if (read.Top.Any(e => e.Name == name && e.Score == score))
            {
                return;
            }
        }
        Assert.Fail($"The listener's board never showed {name} with {score}.");
    }

    private static string Port(PostgresServer server) => server.Port.ToString(CultureInfo.InvariantCulture);

    private static long Count(PostgresServer server, string database, string sql)
    {
        try
        {
            using var connection = new NpgsqlConnection(server.AdminConnectionString(database));
            connection.Open();
            using var command = new NpgsqlCommand(sql, connection);
            return (long)command.ExecuteScalar()!;
        }
        catch (PostgresException)
        {
            return -1;
        }
    }
}
