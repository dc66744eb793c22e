/*
 * Runs the shared cloud checks of CloudBehaviourTable against SQLite. The test bodies are in the
 * base class; this class exposes them to xunit and supplies the address and the assembly for a
 * child process. xunit makes a new instance for each test, so each one works in its own folder.
 */
using Gyrex.Platform.Cloud;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>The behaviour table on a real SQLite file, fresh for each test.</summary>
public sealed class SqliteCloudTests : CloudBehaviourTable
{
    private readonly string _folder = TempFolder.Create("cloud");

    /// <summary>
    /// The strategy travels in the address in lower case: Locked gives "?transactions=locked".
    /// </summary>
    protected override string FreshAddress(TransactionStrategy strategy) =>
        $"sqlite:{Path.Combine(_folder, "cloud.sqlite")}?transactions={strategy.ToString().ToLowerInvariant()}";

    /// <summary>
    /// The second process is this test assembly itself, whose Main hands its arguments to the cloud
    /// child code first.
    /// </summary>
    protected override string ChildAssembly => typeof(ChildProcessEntry).Assembly.Location;

    [Fact]
    public void The_start_up_check_reports_available_and_a_listener_first_hears_the_current_value() => FirstValue();

    [Fact]
    public void Children_of_an_ordered_query_come_by_the_child_value_then_by_key() => OrderedChildren();

    [Fact]
    public void A_listener_hears_a_second_client_and_not_a_change_elsewhere() => SecondClient();

    [Fact]
    public void A_listener_hears_a_write_from_another_process() => SecondProcess();

    [Fact]
    public void A_transaction_runs_again_with_the_newer_value_after_a_competing_write_and_then_applies() => RetryAfterCompetingWrite();

    [Fact]
    public void Twenty_five_lost_races_fail_the_transaction_and_write_nothing_of_it() => LostRaces();

    [Theory]
    [InlineData(TransactionStrategy.Locked)]
    [InlineData(TransactionStrategy.Optimistic)]
    public void An_aborted_transaction_writes_nothing_and_wakes_no_listener(TransactionStrategy strategy) => Abort(strategy);

    [Fact]
    public void A_list_reads_back_as_a_list_and_its_elements_as_children_by_position() => ListRoundTrip();

    [Fact]
    public void Every_device_keeps_exactly_its_highest_score_when_a_hundred_post_at_once() => Contention();

    /// <summary>
    /// The base class lets go of what it holds before the folder is deleted, since Windows refuses
    /// to delete a database file that is still open.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        TempFolder.Delete(_folder);
    }
}
