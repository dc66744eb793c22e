/*
 * Runs the cloud client inside a test game whose data folder holds the SQLite file, and checks
 * what game code meets: which thread its callbacks run on, how bad values, addresses and files are
 * handled, and how pushed messages arrive. Callbacks and task completions reach the game only
 * while it is stepped, so the tests step it until a condition holds instead of blocking. The
 * services are installed on first use of a property, which lets a test prepare the file beforehand
 * or leave the installing to the engine.
 */
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>The client inside a running engine, on the default SQLite file: threads, values refused at the call, a damaged file.</summary>
public sealed class CloudClientTests : IDisposable
{
    private readonly TestGame _game = new();
    private CloudServices? _cloud;

    /// <summary>
    /// Installs the services on the first read and returns the same ones after that. Whatever a
    /// test wants to find on disk at opening, such as a damaged file, must be written before this
    /// is touched.
    /// </summary>
    private CloudServices Cloud => _cloud ??= CloudServices.Install(_game.Engine, CloudAddress.Parse(null, _game.DataFolder), new CloudBackends());

    public void Dispose()
    {
        (_cloud ?? _game.Engine.GetService<CloudServices>())?.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void Events_and_completions_reach_handlers_on_the_main_thread_while_update_functions_run_on_the_client_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Nobody installed one: the engine's service opens the default file of its data folder.
        var database = _game.Engine.Service<CloudDatabase>();
        Assert.Same(_game.Engine.Service<CloudServices>().Database, database);
        var threads = new List<(string What, int Thread)>();
        CloudStatus? status = null;
        database.CheckStartupAsync().ContinueWith(t =>
        {
            // ExecuteSynchronously runs this on the thread that completes the task, so the
            // recorded id tells where completions happen. Without it the continuation could move
            // to a pool thread.
            threads.Add(("check", Environment.CurrentManagedThreadId));
            status = t.Result;
        }, TaskContinuationOptions.ExecuteSynchronously);
        // The first event carries no value, since nothing is stored yet, and a null adds nothing
        // to the text. That is why the plain "event " is expected below.
        database.GetReference("score").ValueChanged += (_, e) => threads.Add(("event " + e.Snapshot!.Value, Environment.CurrentManagedThreadId));
        _game.StepUntil(() => threads.Count == 2);

        var write = database.GetReference("score").RunTransaction(data =>
        {
            threads.Add(("update", Environment.CurrentManagedThreadId));
            data.Value = 7;
            return UpdateResult.Success(data);
        });
        write.ContinueWith(_ => threads.Add(("completion", Environment.CurrentManagedThreadId)), TaskContinuationOptions.ExecuteSynchronously);
        // Two entries from before plus update, event and completion. The event must come before
        // the completion, so code awaiting a write has already seen its effect.
        _game.StepUntil(() => threads.Count == 5);

        Assert.Equal(CloudStatus.Available, status);
        // The check and the first event are queued independently; their order is not promised.
        Assert.Equal(["check", "event "], threads.Take(2).Select(t => t.What).Order());
        Assert.Equal(["update", "event 7", "completion"], threads.Skip(2).Select(t => t.What));
        Assert.All(threads.Where(t => t.What != "update"), t => Assert.Equal(mainThread, t.Thread));
        Assert.Equal(database.ClientThreadId, threads.Single(t => t.What == "update").Thread);
        Assert.True(File.Exists(Path.Combine(_game.DataFolder, CloudAddress.DefaultFileName)));
    }

    /// <summary>
    /// Numbers that are not finite, an unknown type, a dictionary with keys that are not text, a
    /// forbidden character in a key two levels down, and a number above long.MaxValue. The nested
    /// case needs the check to walk the whole value.
    /// </summary>
    public static TheoryData<object?> RefusedValues => new()
    {
        double.NaN,
        float.PositiveInfinity,
        new object(),
        new Dictionary<int, string> { [1] = "key not text" },
        new List<object?> { 1, new Dictionary<string, object?> { ["bad/key"] = 1 } },
        ulong.MaxValue,
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_value_the_tree_cannot_hold_is_refused_at_the_call(object? value)
    {
        var reference = Cloud.Database.GetReference("x");
        // The exception has to come from the call itself. The task is discarded, so a failure that
        // only sat inside it would not satisfy Assert.Throws.
        Assert.Throws<ArgumentException>(() => { _ = reference.SetValueAsync(value); });
        // Values set inside an update function go through this type, and they must meet the same
        // rule as those written directly.
        var data = new MutableNode(reference.Path, null);
        Assert.Throws<ArgumentException>(() => data.Value = value);
    }

    [Fact]
    public void A_damaged_cloud_file_is_set_aside_untouched_and_a_new_one_started()
    {
        var path = Path.Combine(_game.DataFolder, CloudAddress.DefaultFileName);
        var damage = "this is not a database file at all, only text standing in its place"u8.ToArray();
        File.WriteAllBytes(path, damage);

        Assert.Equal(CloudStatus.Available, RunUntilDone(Cloud.Database.CheckStartupAsync()));
        RunUntilDone(Cloud.Database.GetReference("name").SetValueAsync("fresh"));

        var aside = Assert.Single(Directory.GetFiles(_game.DataFolder, CloudAddress.DefaultFileName + ".damaged-*"));
        // The bytes must be the same as before, so that whatever was in the file can still be
        // looked into.
        Assert.Equal(damage, File.ReadAllBytes(aside));
        Assert.Single(_game.FindLog(LogLevel.Error, "moved aside"));
    }

    [Fact]
    public void A_message_posted_by_the_operator_reaches_the_game_with_its_data_in_order_and_the_token_stays_the_same()
    {
        var installed = Cloud.Messaging;
        var messaging = _game.Engine.GetService<MessagingClient>()!;
        Assert.Same(installed, messaging);
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        messaging.MessageReceived += (_, e) => messages.Add(e.Message);
        _game.StepUntil(() => tokens.Count == 1);

        // A second client on the same file, opened without the engine, plays the part of another
        // program. The message therefore has to travel through the file to reach the game.
        using (var operatorClient = CloudServices.OpenDirect(CloudAddress.Parse(null, _game.DataFolder), new CloudBackends(), _game.Log))
        {
            Finish(MessagingClient.Post(operatorClient, "operator", [new("b", "2"), new("a", "1")]));
        }
        _game.StepUntil(() => messages.Count == 1);

        Assert.Equal("operator", messages[0].Sender);
        // The pairs are sent with b before a, so a store that sorted its keys would fail here.
        Assert.Equal([new("b", "2"), new("a", "1")], messages[0].Data);
        Assert.Equal(File.ReadAllText(Path.Combine(_game.DataFolder, "push-token")), tokens[0]);
        // The token is kept in its own file and must not appear in any log line.
        Assert.DoesNotContain(_game.LogLines, l => l.Message.Contains(tokens[0], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mysql://u:hunter2@h/db")]
    [InlineData("postgres://u:hunter2@h/db")]
    public void An_address_that_cannot_be_used_gives_an_unavailable_check_and_one_warning_not_a_crash(string address)
    {
        // The engine alone has no server backend: a postgres address is as unusable here as an unknown scheme.
        using var services = CloudServices.Install(_game.Engine, address, new CloudBackends());

        Assert.Equal(CloudStatus.UnavailableAddress, RunUntilDone(services.Database.CheckStartupAsync()));
        var write = services.Database.GetReference("score").SetValueAsync(1);
        // The write is expected to fail, so only its completion is awaited. RunUntilDone would
        // rethrow the failure and end the test.
        _game.StepUntil(() => write.IsCompleted);
        Assert.True(write.IsFaulted);
        // The check and the write both meet the unusable address, yet the log must hold a single
        // warning. The next line makes sure the password in the address is not repeated in it.
        var warning = Assert.Single(_game.FindLog(LogLevel.Warning, "Online features are off"));
        Assert.DoesNotContain("hunter2", warning.Message);
    }

    /// <summary>
    /// Blocks without stepping the game, so it suits only clients opened outside the engine. A
    /// failed task throws out of Wait, and a slow one fails the assertion.
    /// </summary>
    private static void Finish(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "The operation did not complete within 10 s.");

    private T RunUntilDone<T>(Task<T> task)
    {
        // This thread is the one that runs the completions, so asking for Result before the task
        // is done could wait for ever.
        _game.StepUntil(() => task.IsCompleted);
        return task.Result;
    }

    private void RunUntilDone(Task task)
    {
        _game.StepUntil(() => task.IsCompleted);
        // The task is finished by now. Wait is here to throw its failure, if it has one, into the
        // test.
        task.Wait();
    }
}
