/*
 * Posts scores through a leaderboard that works on a SQLite file and then reads the file with
 * CloudSeed to see what was really stored. A test usually seeds the file, waits for the lists to
 * load, calls Post and compares the stored entries with the pending score in the preferences. A
 * post that fails must leave its score pending, and one that succeeds must leave nothing pending.
 * Failure is brought about by setting the backend down or by storing a score that cannot be read.
 */
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Platform.Log;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;
using static Gyrex.Game.Tests.Online.CloudSeed;

namespace Gyrex.Game.Tests.Online;

public sealed class LeaderboardPostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder, and
    /// Dispose deletes it afterwards.
    /// </summary>
    private readonly string _folder = TempFolder.Create("board");

    /// <summary>
    /// Inside this class File means this path and hides System.IO.File. The fixtures and CloudSeed
    /// are all given it, which is how they meet in one database.
    /// </summary>
    private string File => Path.Combine(_folder, "cloud.sqlite");

    public void Dispose() => TempFolder.Delete(_folder);

    /// <summary>
    /// Adds a score and steps the game until that post has succeeded or failed, so callers can read
    /// the file straight afterwards. It does not say which of the two happened; tests tell by the
    /// stored list, the log or the pending score.
    /// </summary>
    private static void Post(OnlineFixture f, int score, GameMode mode = GameMode.Circle)
    {
        // Only lines logged after this count are searched. Otherwise the outcome of an earlier
        // post would end the wait for the next one at once.
        var before = f.Game.LogLines.Count;
        f.Board.AddScore(score, mode);
        // A listener reading a list with malformed entries warns too, at its own moment; only the
        // post's own outcome ends the wait.
        f.Game.StepUntil(() => f.Game.LogLines.Skip(before).Any(l =>
            l.Message.StartsWith("Transaction complete", StringComparison.Ordinal)
            || (l.Level == LogLevel.Warning && !l.Message.StartsWith("Leaderboard entry ", StringComparison.Ordinal))));
    }

    [Fact]
    public void The_first_post_makes_a_one_entry_list_and_an_equal_score_of_another_device_is_kept_beside_it()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        Post(f, 100, GameMode.HexCircle);
        Assert.Equal([(f.DeviceId, 100L)], Scores(File, "LeadersHexagon"));
        Assert.Empty(Read(File, "Leaders"));

        var first = Read(File, "LeadersHexagon");
        // The other entry goes in front with the same score of 100, so the next post has to find
        // its own entry by device. Going by score or by position would replace the wrong one.
        Write(File, "LeadersHexagon", (List<object?>)[Entry("other", 100L), .. first]);
        Post(f, 120, GameMode.HexCircle);
        Assert.Equal([("other", 100L), (f.DeviceId, 120L)], Scores(File, "LeadersHexagon"));
        var mine = (Dictionary<string, object?>)Read(File, "LeadersHexagon")[1]!;
        Assert.Equal("Anonymous", mine["name"]);
        Assert.Matches(@"^\d\d/\d\d/\d{4}$", (string)mine["date"]!);
    }

    /// <summary>
    /// A lower or equal score leaves the entry at index 1. A better one takes it out and adds the
    /// new entry at the end, so 160 against 150 is found at index 2.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, false)]
    [InlineData(120, 120, 120, false)]
    [InlineData(150, 160, 160, true)]
    public void A_post_never_lowers_this_device_entry_and_a_better_one_moves_to_the_end(long stored, int posted, long kept, bool isMovedToEnd)
    {
        using var f = new OnlineFixture(File);
        Write(File, "Leaders", (List<object?>)[Entry("a", 10L), Entry(f.DeviceId, stored), Entry("b", 500L)]);
        f.WaitForLists();
        Post(f, posted);
        var scores = Scores(File, "Leaders");
        Assert.Equal(3, scores.Length);
        Assert.Equal(kept, scores.Single(s => s.Device == f.DeviceId).Score);
        Assert.Equal(isMovedToEnd ? 2 : 1, Array.FindIndex(scores, s => s.Device == f.DeviceId));
        // GetInt gives 0 for a missing key, so nothing is left pending even when the stored score
        // was already as good.
        Assert.Equal(0, f.Game.Prefs.GetInt(PendingScores.KeyOf("Leaders")));
    }

    [Fact]
    public void Entries_that_are_not_proper_entries_are_kept_and_passed_over_and_a_list_with_a_gap_keeps_its_entries()
    {
        using var f = new OnlineFixture(File);
        // Only the second of these has both a score and a text deviceID. All four must survive as
        // they are, so with the new entry the list has 5, and this device's is at index 4.
        Write(File, "Leaders", (List<object?>)["junk", Entry("a", 5L), new Dictionary<string, object?> { ["score"] = 9L }, new Dictionary<string, object?> { ["deviceID"] = 7L }]);
        // Positions 0 and 2 only: the entry at 1 was removed by hand.
        WriteJson(File, "LeadersHexagon", """{"0":{"score":3,"name":"x","date":"d","deviceID":"p"},"2":{"score":4,"name":"y","date":"d","deviceID":"q"}}""");
        f.WaitForLists();
        Post(f, 40);
        Post(f, 50, GameMode.HexCircle);
        var circle = Read(File, "Leaders");
        Assert.Equal(5, circle.Count);
        Assert.Equal("junk", circle[0]);
        Assert.Equal(f.DeviceId, ((Dictionary<string, object?>)circle[4]!)["deviceID"]);
        // The entries come back in order with the hole closed and the new one after them.
        Assert.Equal([("p", 3L), ("q", 4L), (f.DeviceId, 50L)], Scores(File, "LeadersHexagon"));
    }

    [Fact]
    public void A_post_the_server_cannot_take_is_kept_and_made_when_the_connection_returns()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        f.Backend.IsDown = true;
        // The post must not begin before the game has noticed the loss, or it might meet a
        // connection that still counts as open.
        f.Game.StepUntil(() => !f.Database.IsConnected);
        Post(f, 30);
        // The lower score comes second, to show that the pending value keeps the best, 30, and not
        // the latest.
        Post(f, 20);
        Assert.True(f.Game.HasLog(LogLevel.Warning, "not reachable"));
        Assert.Equal(30, f.Game.Prefs.GetInt(PendingScores.KeyOf("Leaders")));
        Assert.Empty(Read(File, "Leaders"));

        f.Backend.IsDown = false;
        f.Game.StepUntil(() => Read(File, "Leaders").Count == 1);
        Assert.Equal([(f.DeviceId, 30L)], Scores(File, "Leaders"));
        // Waited for separately: the file can show the new entry before the game has heard that
        // its write succeeded and drops the pending score.
        f.Game.StepUntil(() => !f.Game.Prefs.HasKey(PendingScores.KeyOf("Leaders")));
    }

    [Fact]
    public void A_pending_best_survives_a_restart_and_goes_through_at_the_next_start()
    {
        // The store is made outside both fixtures, so it outlives the first one as saved
        // preferences outlive a closed game.
        var prefs = new MemoryPreferenceStore();
        string device;
        // The block disposes the first game before the second opens the same file, which makes
        // this a restart and not two games side by side.
        using (var first = new OnlineFixture(File, prefs).WaitForLists())
        {
            device = first.DeviceId;
            first.Backend.IsDown = true;
            first.Game.StepUntil(() => !first.Database.IsConnected);
            Post(first, 77, GameMode.HexCircle);
        }
        Assert.Equal(77, prefs.GetInt(PendingScores.KeyOf("LeadersHexagon")));
        Assert.Empty(Read(File, "LeadersHexagon"));

        // The same device id is passed on, so the entry stored after the restart belongs to the
        // device that earned the score. No new post is made here; starting up is enough to send
        // the pending one.
        using var second = new OnlineFixture(File, prefs, deviceId: device);
        second.Game.StepUntil(() => Read(File, "LeadersHexagon").Count == 1);
        Assert.Equal([(device, 77L)], Scores(File, "LeadersHexagon"));
        second.Game.StepUntil(() => !prefs.HasKey(PendingScores.KeyOf("LeadersHexagon")));
    }

    [Fact]
    public void A_stored_score_of_this_device_that_is_not_a_whole_number_fails_the_post_and_keeps_it_pending()
    {
        using var f = new OnlineFixture(File);
        // The unreadable score sits on this device's own entry, the one a post has to compare
        // with. On another device's entry it would just be passed over.
        Write(File, "Leaders", (List<object?>)[Entry(f.DeviceId, "lots")]);
        f.WaitForLists();
        Post(f, 10);
        Assert.True(f.Game.HasLog(LogLevel.Warning, "not a whole number"));
        Assert.Equal(10, f.Game.Prefs.GetInt(PendingScores.KeyOf("Leaders")));
        // The failed post must not have overwritten the value it could not compare.
        Assert.Equal("lots", ((Dictionary<string, object?>)Read(File, "Leaders")[0]!)["score"]);
    }

    [Fact]
    public void No_score_and_no_name_post_nothing()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        // AddScore is called directly, because a refused score starts no transaction whose outcome
        // Post could wait for.
        f.Board.AddScore(0, GameMode.Circle);
        f.Game.Prefs.SetString("PlayerName", "");
        f.Board.AddScore(9, GameMode.Circle);
        Assert.Equal(2, f.Game.LogLines.Count(l => l.Message == "invalid score or name."));
        // Thirty frames give a post that was started by mistake time to reach the file before it
        // is checked.
        f.Game.Step(30);
        Assert.Empty(Read(File, "Leaders"));
        Assert.False(f.Game.Prefs.HasKey(PendingScores.KeyOf("Leaders")));
    }
}
