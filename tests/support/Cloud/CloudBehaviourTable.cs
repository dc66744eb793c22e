using System.Collections.Concurrent;
using Gyrex.Platform.Cloud;
using Xunit;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// The behaviours every backend must show, run once per backend by a subclass that supplies a
/// fresh, empty database for each test.
/// </summary>
public abstract class CloudBehaviourTable : IDisposable
{
    private CloudClients? _clients;

    /// <summary>The address of an empty database with the given transaction strategy.</summary>
    protected abstract string FreshAddress(TransactionStrategy strategy);

    /// <summary>The backends the clients can use (the SQLite file is always there).</summary>
    protected virtual CloudBackends Backends(string scheme) => new();

    /// <summary>The test assembly, started as a second process by the cross-process test.</summary>
    protected abstract string ChildAssembly { get; }

    protected CloudClients Clients(TransactionStrategy strategy = TransactionStrategy.Locked) =>
        _clients ??= new CloudClients(FreshAddress(strategy), Backends);

    public virtual void Dispose()
    {
        _clients?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T Wait<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "The operation did not complete within 30 s.");
        return task.Result;
    }

    protected static void Wait(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "The operation did not complete within 30 s.");

    [Fact]
    public void The_start_up_check_reports_available_and_a_listener_first_hears_the_current_value()
    {
        var client = Clients().Open();
        Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
        var missing = new EventQueue();
        client.GetReference("score").ValueChanged += missing.Handler;
        Assert.False(missing.Next().Snapshot!.Exists);

        Wait(client.GetReference("name").SetValueAsync("Kim"));
        var present = new EventQueue();
        Clients().Open().GetReference("name").ValueChanged += present.Handler;
        var first = present.Next().Snapshot!;
        Assert.True(first.Exists);
        Assert.Equal("Kim", first.Value);
    }

    [Fact]
    public void Children_of_an_ordered_query_come_by_the_child_value_then_by_key()
    {
        var client = Clients().Open();
        Wait(client.GetReference("Leaders").SetValueAsync(new object?[]
        {
            Entry("a", 30), Entry("b", 10), Entry("c", 20), Entry("d", 10), new Dictionary<string, object?> { ["name"] = "no score" },
        }));
        var events = new EventQueue();
        client.GetReference("Leaders").OrderByChild("score").ValueChanged += events.Handler;
        var snapshot = events.Next().Snapshot!;

        Assert.Equal(5, snapshot.ChildrenCount);
        Assert.Equal(["4", "1", "3", "2", "0"], snapshot.Children.Select(c => c.Key));
        Assert.Equal(30L, snapshot.Child("0/score").Value);
        Assert.Equal("c", snapshot.Children.ElementAt(3).Child("deviceID").Value);
    }

    [Fact]
    public void A_listener_hears_a_second_client_and_not_a_change_elsewhere()
    {
        var listener = Clients().Open();
        var writer = Clients().Open();
        var events = new EventQueue();
        listener.GetReference("Leaders/0/score").ValueChanged += events.Handler;
        Assert.False(events.Next().Snapshot!.Exists);

        Wait(writer.GetReference("Leaders").SetValueAsync(new object?[] { Entry("a", 5) }));
        Assert.Equal(5L, events.NextWhere(s => s.Exists).Value);
        Wait(writer.GetReference("Leaders/0/name").SetValueAsync("renamed"));
        Wait(writer.GetReference("other").SetValueAsync(1));
        Assert.True(events.IsQuietFor(0.3));
    }

    [Fact]
    public void A_listener_hears_a_write_from_another_process()
    {
        var events = new EventQueue();
        Clients().Open().GetReference("InterAndroid").ValueChanged += events.Handler;
        Assert.False(events.Next().Snapshot!.Exists);

        CloudChildProcess.Set(ChildAssembly, Clients().Address, "InterAndroid", "\"unit-7\"");
        Assert.Equal("unit-7", events.NextWhere(s => s.Exists).Value);
    }

    [Fact]
    public void A_transaction_runs_again_with_the_newer_value_after_a_competing_write_and_then_applies()
    {
        var client = Clients(TransactionStrategy.Optimistic).Open();
        var rival = Clients().Open();
        Wait(client.GetReference("counter").SetValueAsync(1));
        var seen = new List<object?>();
        var outcome = Wait(client.GetReference("counter").RunTransaction(data =>
        {
            seen.Add(data.Value);
            if (seen.Count == 1)
            {
                Wait(rival.GetReference("counter").SetValueAsync(10));
            }
            data.Value = (long)data.Value! + 1;
            return UpdateResult.Success(data);
        }));

        Assert.True(outcome.IsCommitted);
        Assert.Equal([1L, 10L], seen);
        Assert.Equal(2, outcome.Tries);
        Assert.Equal(11L, ReadOnce(rival, "counter"));
    }

    [Fact]
    public void Twenty_five_lost_races_fail_the_transaction_and_write_nothing_of_it()
    {
        var client = Clients(TransactionStrategy.Optimistic).Open();
        var rival = Clients().Open();
        Wait(client.GetReference("counter").SetValueAsync(0));
        var runs = 0;
        var task = client.GetReference("counter").RunTransaction(data =>
        {
            runs++;
            Wait(rival.GetReference("counter").SetValueAsync(runs * 100));
            data.Value = -1;
            return UpdateResult.Success(data);
        });

        var failure = Assert.IsType<CloudException>(Assert.Throws<AggregateException>(() => task.Wait(TimeSpan.FromSeconds(30))).InnerException);
        Assert.Equal(CloudErrorCode.MaxRetries, failure.Code);
        Assert.Equal(CloudDatabase.MaxTransactionTries, runs);
        Assert.Equal(2500L, ReadOnce(rival, "counter"));
    }

    [Theory]
    [InlineData(TransactionStrategy.Locked)]
    [InlineData(TransactionStrategy.Optimistic)]
    public void An_aborted_transaction_writes_nothing_and_wakes_no_listener(TransactionStrategy strategy)
    {
        var client = Clients(strategy).Open();
        Wait(client.GetReference("Leaders").SetValueAsync(new object?[] { Entry("me", 150) }));
        var events = new EventQueue();
        Clients().Open().GetReference("Leaders").ValueChanged += events.Handler;
        events.Next();

        var outcome = Wait(client.GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("me", 120)));
        Assert.False(outcome.IsCommitted);
        Assert.Equal(150L, outcome.Snapshot.Child("0/score").Value);
        Assert.True(events.IsQuietFor(0.3));

        var improved = Wait(client.GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("me", 160)));
        Assert.True(improved.IsCommitted);
        Assert.Equal(160L, events.Next().Snapshot!.Child("0/score").Value);
    }

    [Fact]
    public void A_list_reads_back_as_a_list_and_its_elements_as_children_by_position()
    {
        var client = Clients().Open();
        var stored = new List<object?> { 1, 2.5, "three", true, new List<object?> { "nested" }, new Dictionary<string, object?> { ["k"] = "v" } };
        Wait(client.GetReference("list").SetValueAsync(stored));

        var snapshot = Clients().Open();
        var events = new EventQueue();
        snapshot.GetReference("list").ValueChanged += events.Handler;
        var read = events.Next().Snapshot!;
        Assert.Equal(new List<object?> { 1L, 2.5, "three", true, new List<object?> { "nested" }, new Dictionary<string, object?> { ["k"] = "v" } }, read.Value);
        Assert.Equal("three", read.Child("2").Value);
        Assert.Equal("[1,2.5,\"three\",true,[\"nested\"],{\"k\":\"v\"}]", read.ToJson());

        // A gap in the positions makes it a map again: nothing is shifted behind the writer's back.
        Wait(client.GetReference("list/1").SetValueAsync(null));
        var gap = events.NextWhere(s => s.ChildrenCount == 5);
        Assert.IsType<Dictionary<string, object?>>(gap.Value);
    }

    [Fact]
    public void Every_device_keeps_exactly_its_highest_score_when_a_hundred_post_at_once()
    {
        const int devices = 100;
        const int postsEach = 20;
        var clients = Enumerable.Range(0, devices).Select(_ => Clients().Open()).ToArray();
        var failures = new ConcurrentQueue<Exception>();
        Parallel.For(0, devices, new ParallelOptions { MaxDegreeOfParallelism = devices }, d =>
        {
            for (var score = 1; score <= postsEach; score++)
            {
                try
                {
                    Wait(clients[d].GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("device" + d, score)));
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            }
        });

        Assert.Empty(failures);
        var entries = LeaderboardFixture.EntriesByDevice(ReadOnce(clients[0], "Leaders"));
        Assert.Equal(devices, entries.Count);
        Assert.All(entries.Values, scores => Assert.Equal([(long)postsEach], scores));
    }

    protected static object? ReadOnce(CloudDatabase client, string path)
    {
        var events = new EventQueue();
        var reference = client.GetReference(path);
        reference.ValueChanged += events.Handler;
        var snapshot = events.Next().Snapshot!;
        reference.ValueChanged -= events.Handler;
        return snapshot.Value;
    }

    protected static Dictionary<string, object?> Entry(string device, long score) =>
        new() { ["score"] = score, ["name"] = "player " + device, ["date"] = "24/12/2026", ["deviceID"] = device };
}
