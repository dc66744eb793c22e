/*
 * Fills a tiny mounted disk at one of three moments and follows the cloud client through the
 * trouble and back. Each case brings the client to a full disk with a listener attached, and then
 * all share the same ending: one warning, no connection, room freed, a new post committed and its
 * event received. The client is never reopened after the disk is freed, so it has to recover by
 * itself.
 */
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;
using Gyrex.Tests.Support.Cloud;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Platform.Tests.Cloud;

/// <summary>
/// A cloud file on a disk with no room left is a passing trouble, like a server away: one warning
/// that names the real cause, writes fail meanwhile, and once there is room the client is back.
/// </summary>
public sealed class SqliteFullDiskTests
{
    /// <summary>
    /// The test compares these texts to choose its path. The middle one matches neither comparison,
    /// so the client then starts on a full disk with no cloud file made before.
    /// </summary>
    public static TheoryData<string> Moments() => ["full during the session", "full before the first start", "full before a later start"];

    [TinyDiskTheory]
    [MemberData(nameof(Moments))]
    public void A_full_disk_is_one_warning_with_its_cause_and_the_client_comes_back_when_there_is_room(string moment)
    {
        // Declared before the clients, so it is disposed after them, when they no longer hold a
        // file on it.
        using var disk = TinyDisk.Mount(1024);
        using var clients = new CloudClients($"sqlite:{Path.Combine(disk.Folder, CloudAddress.DefaultFileName)}");
        var events = new EventQueue();
        CloudDatabase client;
        if (moment == "full during the session")
        {
            client = clients.Open();
            Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
            client.GetReference("Leaders").ValueChanged += events.Handler;
            Assert.True(Wait(client.GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("d0", 1))).IsCommitted);
            disk.Fill();
            var failures = 0;
            // Each post adds an entry, so the file must grow: sooner or later there is no page left for it.
            for (var i = 1; i < 400 && failures < 3; i++)
            {
                // Each name is new and padded with 400 letters, so posts need fresh pages quickly.
                // The loop ends after three failures, or fails the test if 399 posts all fit.
                var post = client.GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("device " + i + new string('x', 400), i));
                // WhenAny completes without throwing when the post fails, so this wait only limits
                // the time and leaves the failure to be examined below.
                Assert.True(Task.WhenAny(post).Wait(TimeSpan.FromSeconds(30)), "A post on a full disk did not complete within 30 s.");
                if (post.IsFaulted)
                {
                    failures++;
                    var failure = Assert.IsType<CloudException>(post.Exception!.InnerException);
                    Assert.Equal(CloudErrorCode.Disconnected, failure.Code);
                }
            }
            Assert.True(failures > 0, "The disk never filled up.");
        }
        else
        {
            if (moment == "full before a later start")
            {
                // These clients are disposed at the end of the block, so the file exists and is
                // closed before the disk is filled.
                using var earlier = new CloudClients(clients.Address);
                Assert.True(Wait(earlier.Open().GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("d0", 1))).IsCommitted);
            }
            disk.Fill();
            client = clients.Open();
            // A full disk must not make the startup check report the cloud as unavailable, since
            // the trouble can pass.
            Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
            client.GetReference("Leaders").ValueChanged += events.Handler;
        }

        // Up to three posts have failed by now, yet only one entry at warning level or above may
        // exist: the trouble is reported once, not once per write.
        var warning = Assert.Single(clients.Capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Matches("disk is full|no space left", warning.Message);
        // A failed write may be followed by a failed rollback, whose message would hide the real
        // cause.
        Assert.DoesNotContain("rollback", warning.Message, StringComparison.OrdinalIgnoreCase);
        Assert.False(client.IsConnected);

        disk.Free();
        Assert.True(SpinWait.SpinUntil(() => client.IsConnected, TimeSpan.FromSeconds(30)), "The client did not come back once there was room.");
        Assert.True(Wait(client.GetReference("Leaders").RunTransaction(LeaderboardFixture.Post("after", 1000))).IsCommitted);
        // The listener was attached before the disk had room again, so this event shows that the
        // subscription survived the trouble.
        events.NextWhere(s => LeaderboardFixture.EntriesByDevice(s.Value).ContainsKey("after"));
        Assert.DoesNotContain(clients.Capture.Entries, e => e.Level == LogLevel.Error);
    }
}
