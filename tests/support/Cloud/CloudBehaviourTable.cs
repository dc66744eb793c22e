using System.Collections.Concurrent;
using Gyrex.Platform.Cloud;
using Xunit;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// The behaviours every backend must show. Each backend's test class derives from this, supplies
/// a fresh, empty database per test and declares each behaviour as a test of its own (so that a
/// backend whose server is missing can skip them with the reason).
/// </summary>
public abstract class CloudBehaviourTable : IDisposable
{
    private CloudClients? _clients;

    /// <summary>The address of an empty database with the given transaction strategy.</summary>
    protected abstract string FreshAddress(TransactionStrategy strategy);

    /// <summary>
    /// The address the hundred racing devices use, where a backend needs to be told that one
    /// statement may wait long for the row behind the others; null for the usual address.
    /// </summary>
    protected virtual string? RaceAddress => null;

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

    protected void FirstValue()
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

    protected void OrderedChildren()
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

    protected void SecondClient()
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

    protected void SecondProcess()
    {
        var events = new EventQueue();
        Clients().Open().GetReference("InterAndroid").ValueChanged += events.Handler;
        Assert.False(events.Next().Snapshot!.Exists);

        CloudChildProcess.Set(ChildAssembly, Clients().Address, "InterAndroid", "\"unit-7\"");
        Assert.Equal("unit-7", events.NextWhere(s => s.Exists).Value);
    }

    protected void RetryAfterCompetingWrite()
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

    protected void LostRaces()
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

    protected void Abort(TransactionStrategy strategy)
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

    protected void ListRoundTrip()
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

    protected void Contention()
    {
        const int devices = 100;
        const int postsEach = 20;
        var clients = Enumerable.Range(0, devices).Select(_ => Clients().Open(RaceAddress)).ToArray();
        var failures = new ConcurrentQueue<Exception>();
        // Each device posts its scores one after the other, all devices at once. One post can wait
        // behind a hundred others for the row, so a busy machine stretches a single post a long
        // way: the race is waited for as a whole, and the deadline only stops a run that hangs.
        var posting = Enumerable.Range(0, devices).Select(d => Task.Run(async () =>
        {
            for (var score = 1; score <= postsEach; score++)
            {
                try
                {
                    await clients[d].GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("device" + d, score)).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            }
        })).ToArray();
        Assert.True(Task.WaitAll(posting, TimeSpan.FromMinutes(5)), "The posts did not all finish within 5 minutes.");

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
