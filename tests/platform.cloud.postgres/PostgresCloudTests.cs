using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;
using Npgsql;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Cloud.Postgres.Tests;

/// <summary>The behaviour table on a real PostgreSQL server, a fresh database for each test; then what only a server can do.</summary>
[Collection(ServerCollection.Name)]
public sealed class PostgresCloudTests(ServerFixture fixture) : CloudBehaviourTable
{
    private readonly PostgresServer _server = fixture.Server;
    private string? _database;

    private string Database => _database ??= _server.CreateDatabase();

    public static CloudBackends ServerBackends()
    {
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, (address, log) => new PostgresCloudBackend(address, log));
        return backends;
    }

    protected override CloudBackends Backends(string scheme) => ServerBackends();

    protected override string FreshAddress(TransactionStrategy strategy) =>
        _server.Address(Database, query: "transactions=" + strategy.ToString().ToLowerInvariant());

    // A statement waiting for the row lock counts against the command time-out; behind ninety-nine
    // others on a loaded machine one wait has passed the game's 30 s, which the game rightly reports
    // as a failed post. The race is about every update arriving, so its devices wait longer.
    protected override string RaceAddress => _server.Address(Database, query: "transactions=locked&CommandTimeout=300");

    protected override string ChildAssembly => typeof(ChildProcessEntry).Assembly.Location;

    [PostgresFact]
    public void The_start_up_check_reports_available_and_a_listener_first_hears_the_current_value() => FirstValue();

    [PostgresFact]
    public void Children_of_an_ordered_query_come_by_the_child_value_then_by_key() => OrderedChildren();

    [PostgresFact]
    public void A_listener_hears_a_second_client_and_not_a_change_elsewhere() => SecondClient();

    [PostgresFact]
    public void A_listener_hears_a_write_from_another_process() => SecondProcess();

    [PostgresFact]
    public void A_transaction_runs_again_with_the_newer_value_after_a_competing_write_and_then_applies() => RetryAfterCompetingWrite();

    [PostgresFact]
    public void Twenty_five_lost_races_fail_the_transaction_and_write_nothing_of_it() => LostRaces();

    [PostgresTheory]
    [InlineData(TransactionStrategy.Locked)]
    [InlineData(TransactionStrategy.Optimistic)]
    public void An_aborted_transaction_writes_nothing_and_wakes_no_listener(TransactionStrategy strategy) => Abort(strategy);

    [PostgresFact]
    public void A_list_reads_back_as_a_list_and_its_elements_as_children_by_position() => ListRoundTrip();

    [PostgresFact]
    public void Every_device_keeps_exactly_its_highest_score_when_a_hundred_post_at_once() => Contention();

    [PostgresFact]
    public void A_live_listener_survives_the_server_being_killed_and_restarted_and_hears_the_current_value()
    {
        var clients = Clients();
        var listener = clients.Open();
        var events = new EventQueue();
        listener.GetReference("score").ValueChanged += events.Handler;
        Wait(listener.GetReference("score").SetValueAsync(1));
        events.NextWhere(s => Equals(s.Value, 1L));

        _server.Kill();
        var refused = listener.GetReference("score").SetValueAsync(2);
        var failure = Assert.IsType<CloudException>(Assert.Throws<AggregateException>(() => refused.Wait(TimeSpan.FromSeconds(30))).InnerException);
        Assert.Equal(CloudErrorCode.Disconnected, failure.Code);
        _server.Resume();
        // Written while the listener's client was away: it must hear it once it is back.
        Wait(clients.Open().GetReference("score").SetValueAsync(3));

        Assert.Equal(3L, events.NextWhere(s => Equals(s.Value, 3L), seconds: 30).Value);
        Wait(clients.Open().GetReference("score").SetValueAsync(4));
        events.NextWhere(s => Equals(s.Value, 4L));
        Assert.Single(clients.Capture.Find(LogLevel.Warning, "was lost"));
        Assert.Single(clients.Capture.Find(LogLevel.Info, "reachable again"));
    }

    [PostgresFact]
    public void A_wrong_password_makes_the_start_up_check_unavailable_with_a_clear_line_and_no_password_in_it()
    {
        var clients = Clients();
        var client = clients.Open(_server.Address(Database, password: "not-the-password"));

        Assert.Equal(CloudStatus.UnavailableAccess, Wait(client.CheckStartupAsync()));
        var line = Assert.Single(clients.Capture.Find(LogLevel.Warning, "password"));
        Assert.Contains("authentication failed", line.Message);
        Assert.DoesNotContain("not-the-password", string.Join("\n", clients.Capture.Entries.Select(e => e.Message)));
        var write = client.GetReference("score").SetValueAsync(1);
        Assert.IsType<CloudException>(Assert.Throws<AggregateException>(() => write.Wait(TimeSpan.FromSeconds(10))).InnerException);
    }

    [PostgresFact]
    public void A_server_that_is_down_at_start_is_available_with_one_warning_and_the_listener_hears_it_once_it_is_up()
    {
        var clients = Clients();
        var address = _server.Address(Database);
        _server.Kill();
        try
        {
            var client = clients.Open(address);
            Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
            var events = new EventQueue();
            client.GetReference("name").ValueChanged += events.Handler;
            Thread.Sleep(1500);
            Assert.Single(clients.Capture.Find(LogLevel.Warning, "cannot be reached"));
            Assert.Equal(0, events.Count);
            _server.Resume();
            Assert.False(events.Next(seconds: 30).Snapshot!.Exists);
        }
        finally
        {
            if (!IsUp())
            {
                _server.Resume();
            }
        }
    }

    [PostgresFact]
    public void A_role_that_may_not_create_the_tables_gets_an_unavailable_status_saying_so()
    {
        var password = "player-pass";
        _server.Execute($"CREATE ROLE player_{Database} LOGIN PASSWORD '{password}'");
        _server.Execute($"REVOKE CREATE ON SCHEMA public FROM PUBLIC", Database);
        var playerAddress = _server.Address(Database, password).Replace("gyrex:", $"player_{Database}:", StringComparison.Ordinal);
        var client = Clients().Open(playerAddress);

        Assert.Equal(CloudStatus.UnavailableSchema, Wait(client.CheckStartupAsync()));
        Assert.Contains("refused the game's tables", client.UnavailableReason);
    }

    [PostgresFact]
    public void Text_from_players_is_stored_as_given_in_well_formed_json()
    {
        var hostile = "Robert'); DROP TABLE gyrex_nodes;-- \"\\ \u00e9\u2603";
        var client = Clients().Open();
        Wait(client.GetReference("name").SetValueAsync(hostile));

        Assert.Equal(hostile, ReadOnce(Clients().Open(), "name"));
        using var connection = new NpgsqlConnection(_server.AdminConnectionString(Database));
        connection.Open();
        using var command = new NpgsqlCommand("SELECT json_typeof(value), value #>> '{}' FROM gyrex_nodes WHERE key = 'name'", connection);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal("string", reader.GetString(0));
        Assert.Equal(hostile, reader.GetString(1));
    }

    [PostgresFact]
    public void A_message_posted_by_the_operator_reaches_a_listening_game_through_the_server()
    {
        var folder = Gyrex.Tests.Support.TempFolder.Create("push");
        try
        {
            var clients = Clients();
            using var messaging = new Gyrex.Platform.Messaging.MessagingClient(clients.Open(), folder, clients.Log);
            var received = new System.Collections.Concurrent.BlockingCollection<Gyrex.Platform.Messaging.PushMessage>();
            messaging.MessageReceived += (_, e) => received.Add(e.Message);
            // A new device hears what is posted after it first connected: wait for that moment.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, Gyrex.Platform.Messaging.MessagingClient.CursorFileName)), TimeSpan.FromSeconds(30)),
                "The new device did not take its place among the messages within 30 s.");

            Wait(Gyrex.Platform.Messaging.MessagingClient.Post(clients.Open(), "operator", [new("motd", "hello"), new("level", "3")]));
            Assert.True(received.TryTake(out var message, TimeSpan.FromSeconds(10)));
            Assert.Equal("operator", message!.Sender);
            Assert.Equal([new("motd", "hello"), new("level", "3")], message.Data);
        }
        finally
        {
            Gyrex.Tests.Support.TempFolder.Delete(folder);
        }
    }

    private bool IsUp()
    {
        try
        {
            _server.Execute("SELECT 1");
            return true;
        }
        catch (NpgsqlException)
        {
            return false;
        }
    }
}
