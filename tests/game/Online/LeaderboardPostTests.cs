/*
 * Posts scores and names from a game client to a leaderboard kept in a SQLite file, and checks
 * what the file and the preferences hold afterwards. The client and the CloudSeed helpers open the
 * same file, which lets the helpers act as other devices. Results arrive over several frames, so
 * tests step the game until a log line, a preference or the file shows them. A best that could not
 * be posted stays in the preferences as pending until a post completes. Top and Own verify waiting
 * bests before they read, so reading through them also changes the board.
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
    /// xUnit makes a new instance for each test, so each has a folder and a database of its own.
    /// </summary>
    private readonly string _folder = TempFolder.Create("board");

    private string File => Path.Combine(_folder, "cloud.sqlite");

    public void Dispose() => TempFolder.Delete(_folder);

    /// <summary>
    /// Adds a score and steps until its outcome is logged. Lines from before the call are skipped,
    /// so an earlier post cannot end the wait. A warning ends it too, which lets refused and
    /// unreachable posts return.
    /// </summary>
    private static void Post(OnlineFixture f, int score, GameMode mode = GameMode.Circle)
    {
        var before = f.Game.LogLines.Count;
        f.Board.AddScore(score, mode);
        f.Game.StepUntil(() => f.Game.LogLines.Skip(before).Any(l =>
            l.Message.StartsWith("Transaction complete", StringComparison.Ordinal) || l.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_first_post_makes_an_entry_and_an_equal_score_of_another_device_is_kept_beside_it()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        Post(f, 100, GameMode.HexCircle);
        // Verified before the other device posts, so this device reaches 100 first and leads the
        // tie.
        VerifyAll(File);
        PostAs(File, "other", 100, name: "Other", board: Hexagon);
        Assert.Equal([("Anonymous", 100), ("Other", 100)], Top(File, Hexagon));
        Assert.Empty(Top(File));
        Assert.Matches(@"^\d\d/\d\d/\d{4}$", Own(File, f.DeviceId, Hexagon)!.Date);
        Assert.True(f.Game.HasLog(LogLevel.Info, "Transaction complete."));
    }

    /// <summary>
    /// Only a higher score replaces the entry: 120 against 150 and 120 against 120 write nothing,
    /// while 160 replaces both score and name.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, false)]
    [InlineData(120, 120, 120, false)]
    [InlineData(150, 160, 160, true)]
    public void A_post_never_lowers_this_device_entry_and_completes_either_way(int stored, int posted, int kept, bool isWritten)
    {
        using var f = new OnlineFixture(File).WaitForLists();
        // Stored under this device's own secret; with another one the entry would count as someone
        // else's and the post would be refused.
        PostAs(File, f.DeviceId, stored, name: "Before", secret: f.Secret);
        Post(f, posted);
        Assert.Equal(kept, Own(File, f.DeviceId)!.Score);
        Assert.Equal(isWritten ? "Anonymous" : "Before", Own(File, f.DeviceId)!.Name);
        Assert.True(f.Game.HasLog(LogLevel.Info, isWritten ? "Transaction complete." : "Transaction complete: nothing written"));
        // A post that writes nothing still counts as done, so no pending best may remain.
        Assert.False(f.Game.Prefs.HasKey(PendingScores.KeyOf(Circle)));
    }

    [Fact]
    public void A_post_the_server_cannot_take_is_kept_and_made_when_the_connection_returns()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        f.Backend.IsDown = true;
        // The client has to notice the loss first, so that both posts are made while it knows it
        // is offline.
        f.Game.StepUntil(() => !f.Database.IsConnected);
        Post(f, 30);
        // The lower score comes second to show that the pending best keeps the maximum, 30, and
        // not the latest.
        Post(f, 20);
        Assert.True(f.Game.HasLog(LogLevel.Warning, "not reachable"));
        Assert.Equal(30, f.Game.Prefs.GetInt(PendingScores.KeyOf(Circle)));
        // Top opens the file through a backend of its own, so it can read while the client's is
        // down.
        Assert.Empty(Top(File));

        f.Backend.IsDown = false;
        f.Game.StepUntil(() => Top(File).Length == 1);
        Assert.Equal([("Anonymous", 30)], Top(File));
        // Waited for separately, because the entry can be in the file before the client has
        // handled the answer and dropped the key.
        f.Game.StepUntil(() => !f.Game.Prefs.HasKey(PendingScores.KeyOf(Circle)));
    }

    [Fact]
    public void A_pending_best_survives_a_restart_and_goes_through_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        string device;
        string secret;
        // The first game is disposed before the second starts, as in a restart; only the
        // preferences, identifier and secret carry over.
        using (var first = new OnlineFixture(File, prefs).WaitForLists())
        {
            (device, secret) = (first.DeviceId, first.Secret);
            first.Backend.IsDown = true;
            first.Game.StepUntil(() => !first.Database.IsConnected);
            Post(first, 77, GameMode.HexCircle);
        }
        Assert.Equal(77, prefs.GetInt(PendingScores.KeyOf(Hexagon)));
        Assert.Empty(Top(File, Hexagon));

        using var second = new OnlineFixture(File, prefs, deviceId: device, secret: secret);
        second.Game.StepUntil(() => Top(File, Hexagon).Length == 1);
        Assert.Equal(77, Own(File, device, Hexagon)!.Score);
        second.Game.StepUntil(() => !prefs.HasKey(PendingScores.KeyOf(Hexagon)));
    }

    [Fact]
    public void A_device_whose_identifier_another_secret_holds_posts_under_a_new_one_and_its_other_best_waits()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        f.Game.Prefs.SetInt(GameController.BestScoreKey(GameMode.HexCircle), 40);
        // Another program registered this device's identifier first, as the old layout let anyone see it.
        PostAs(File, f.DeviceId, 5, name: "Squatter", secret: SecretOf("squatter"));
        // Calls AddScore directly: the Post helper would return at the secret warning, before the
        // post under the new identifier has completed.
        f.Board.AddScore(10, GameMode.Circle);
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Info, "Transaction complete."));

        var warning = Assert.Single(f.Game.Capture.Find(LogLevel.Warning, "secret does not match"));
        Assert.Contains("posts under a new identifier", warning.Message);
        var identity = f.Game.Prefs.GetString(LeaderboardClient.BoardIdentityKey);
        Assert.NotEqual(f.DeviceId, identity);
        Assert.Equal(10, Own(File, identity)!.Score);
        Assert.Equal(5, Own(File, f.DeviceId)!.Score);
        Assert.False(f.Game.Prefs.HasKey(PendingScores.KeyOf(Circle)));
        // The hexagon best of 40 was only in the preferences; taking a new identifier queues it,
        // since the new one has no entry on that board.
        Assert.Equal(40, f.Game.Prefs.GetInt(PendingScores.KeyOf(Hexagon)));
        f.Game.StepUntil(() => f.Board.EntriesOf(GameMode.Circle).Any(e => e.score == 10));

        // The next start keeps the new identifier and posts the best that waited.
        using var next = new OnlineFixture(File, f.Game.Prefs, deviceId: f.DeviceId, secret: f.Secret);
        // Own gives null until the entry exists, and the null-safe comparison keeps the wait going
        // until then.
        next.Game.StepUntil(() => Own(File, identity, Hexagon)?.Score == 40);
    }

    [Fact]
    public void A_post_the_leaderboard_refuses_for_its_pace_is_a_clear_failure_and_the_best_stays_pending()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        // The burst alone, with no refill worth the name: on a machine slow enough, twelve posts at
        // the usual pace all went through, and nothing was refused.
        Execute(File, "UPDATE board_limits SET posts_per_second = 0.001");
        // Scores rise by one, so the stored best tells how many posts passed: 1 to 8 went through
        // and 9 to 12 were refused. At 0.001 posts a second one refill takes 1000 s, too long to
        // matter here.
        for (var score = 1; score <= 12; score++)
        {
            Post(f, score);
        }
        var failure = f.Game.Capture.Find(LogLevel.Warning, "The leaderboard refused the post").Last();
        Assert.Contains("too many posts", failure.Message);
        Assert.Equal(8, Own(File, f.DeviceId)!.Score);
        Assert.Equal(12, f.Game.Prefs.GetInt(PendingScores.KeyOf(Circle)));
    }

    [Fact]
    public void No_score_and_no_name_post_nothing()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        f.Board.AddScore(0, GameMode.Circle);
        f.Game.Prefs.SetString("PlayerName", "");
        f.Board.AddScore(9, GameMode.Circle);
        Assert.Equal(2, f.Game.LogLines.Count(l => l.Message == "invalid score or name."));
        // Gives a wrongly sent post 30 frames to reach the file before the board is checked.
        f.Game.Step(30);
        Assert.Empty(Top(File));
        Assert.False(f.Game.Prefs.HasKey(PendingScores.KeyOf(Circle)));
    }

    [Fact]
    public void A_saved_name_reaches_both_boards_and_one_saved_offline_goes_when_the_connection_returns()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        Post(f, 10);
        Post(f, 20, GameMode.HexCircle);
        VerifyAll(File);
        PostAs(File, "rival", 15, name: "Rival");

        SaveName(f, "Kim");
        f.Game.StepUntil(() => Own(File, f.DeviceId)!.Name == "Kim" && Own(File, f.DeviceId, Hexagon)!.Name == "Kim");
        // Renaming keeps the score, so Kim stays below Rival with 10 points.
        Assert.Equal([("Rival", 15), ("Kim", 10)], Top(File));

        f.Backend.IsDown = true;
        f.Game.StepUntil(() => !f.Database.IsConnected);
        SaveName(f, "Lee");
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Warning, "sent when the connection is back"));
        // The board keeps the old name while offline; the new one waits under the pending rename
        // key.
        Assert.Equal("Kim", Own(File, f.DeviceId)!.Name);
        f.Backend.IsDown = false;
        f.Game.StepUntil(() => Own(File, f.DeviceId)!.Name == "Lee" && Own(File, f.DeviceId, Hexagon)!.Name == "Lee");
        f.Game.StepUntil(() => !f.Game.Prefs.HasKey(LeaderboardClient.PendingRenameKey));
    }

    [Fact]
    public void A_name_saved_while_a_best_is_checking_is_the_name_it_enters_the_board_with()
    {
        using var f = new OnlineFixture(File).WaitForLists();
        // Not verified here on purpose: the rename has to reach a best that is still waiting for
        // its check.
        Post(f, 40);
        SaveName(f, "Kim");
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Info, "The leaderboards show the name Kim now."));
        // Top verifies the waiting best first, so this reads the name it entered the board with.
        Assert.Equal([("Kim", 40)], Top(File));
    }

    private static void SaveName(OnlineFixture f, string name)
    {
        f.Profile.OnInforButtonClicked();
        f.NameField.Text = name;
        f.Profile.OnSaveButtonClicked();
    }
}
