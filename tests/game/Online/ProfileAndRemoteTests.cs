/*
 * Runs the name popup, the remote values and the push message log against a real SQLite-backed
 * database through OnlineFixture. Each test builds its own fixture, drives components as a player
 * would or writes nodes straight into the database file, then steps frames until the effect shows.
 * Where the point is that nothing happens, a test steps a fixed number of frames and checks that
 * the state is unchanged. Nodes and preferences that must be seen at start are written before the
 * fixture is made.
 */
using Gyrex.Game.Online;
using Gyrex.Platform.Log;
using Gyrex.Platform.Messaging;
using Gyrex.Platform.Prefs;
using Gyrex.Tests.Support;
using static Gyrex.Game.Tests.Online.CloudSeed;

namespace Gyrex.Game.Tests.Online;

public sealed class ProfileAndRemoteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder or a
    /// database file.
    /// </summary>
    private readonly string _folder = TempFolder.Create("profile");

    /// <summary>
    /// Within this class the name File means this path and hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(_folder, "cloud.sqlite");

    /// <summary>
    /// Runs after the test method has returned, when its using has already disposed the fixture, so
    /// the database is closed before the folder is deleted.
    /// </summary>
    public void Dispose() => TempFolder.Delete(_folder);

    [Fact]
    public void A_fresh_install_is_Anonymous_and_the_counter_follows_every_change()
    {
        using var f = new OnlineFixture(File);
        Assert.Equal("Anonymous", f.Game.Prefs.GetString("PlayerName"));
        Assert.Equal("Anonymous", f.NameField.Text);
        // "Anonymous" has nine letters, and twelve is the field's limit.
        Assert.Equal("9/12", f.Counter.Text);
        // The editor's text stays on a fresh install; the label is shown either way.
        Assert.Equal("", f.Welcome.Text);
        Assert.True(f.Welcome.GameObject.ActiveSelf);

        f.Profile.OnInforButtonClicked();
        // Assigning Text raises the change event just as typing does, which the counter's fall to
        // 0/12 shows.
        f.NameField.Text = "";
        Assert.Equal("0/12", f.Counter.Text);
        // Typed control characters, here a bell and a line feed, are dropped and take up no room.
        f.NameField.Type("a\u0007\nb");
        Assert.Equal("ab", f.NameField.Text);
        Assert.Equal("2/12", f.Counter.Text);
        // Two characters are already there, so of the fourteen typed only ten fit, c to l, and m
        // to p are dropped.
        f.NameField.Type("cdefghijklmnop");
        Assert.Equal("abcdefghijkl", f.NameField.Text);
        Assert.Equal("12/12", f.Counter.Text);
    }

    [Fact]
    public void Saving_stores_what_was_typed_and_an_empty_name_is_refused()
    {
        using var f = new OnlineFixture(File);
        f.Profile.OnInforButtonClicked();
        f.NameField.Text = "";
        f.Profile.OnSaveButtonClicked();
        // Thirty frames are enough for an accepted save to close the popup, as the last case
        // shows, so a popup still open here means a refusal.
        f.Game.Step(30);
        Assert.True(f.Profile.inforPopup.ActiveSelf);
        Assert.Equal("Anonymous", f.Game.Prefs.GetString("PlayerName"));

        // Invisible formatting (here a joiner and a right-to-left override) is not a name the boards take.
        f.NameField.Text = "a\u200Db\u202E";
        // The name is refused whole and not stripped down to "ab": the stored name stays as it
        // was.
        f.Profile.OnSaveButtonClicked();
        f.Game.Step(30);
        Assert.True(f.Profile.inforPopup.ActiveSelf);
        Assert.Equal("Anonymous", f.Game.Prefs.GetString("PlayerName"));

        f.NameField.Text = "";
        // Spaces do count as a name, and they are stored untrimmed.
        f.NameField.Type("  ");
        f.Profile.OnSaveButtonClicked();
        f.Game.Step(30);
        Assert.Equal("  ", f.Game.Prefs.GetString("PlayerName"));
        Assert.Equal("  ", f.Welcome.Text);
        Assert.False(f.Profile.inforPopup.ActiveSelf);
    }

    [Fact]
    public void A_stored_name_shows_and_a_name_typed_but_not_saved_is_gone_at_the_next_opening()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("PlayerName", "ゆき😀");
        using var f = new OnlineFixture(File, prefs);
        Assert.Equal("ゆき😀", f.Welcome.Text);
        // Counted as the player sees it: two kana and one emoji (which takes two of the field's twelve units).
        Assert.Equal("3/12", f.Counter.Text);
        f.Profile.OnInforButtonClicked();
        f.NameField.Text = "draft";
        // Closing without a save leaves the draft in no store; the next opening fills the field
        // from the stored name again.
        f.Profile.HidePopup();
        f.Game.Step(30);
        f.Profile.OnInforButtonClicked();
        Assert.Equal("ゆき😀", f.NameField.Text);
    }

    [Fact]
    public void Opening_the_popup_twice_does_not_restart_its_scale_in()
    {
        using var f = new OnlineFixture(File);
        var card = f.Profile.ImageInfor.Transform;
        f.Profile.OnInforButtonClicked();
        // The click itself sets the scale to zero, before a frame has run.
        Assert.Equal(0f, card.LocalScale.X);
        f.Game.Step(6);
        var grown = card.LocalScale.X;
        Assert.True(grown > 0.2f, $"scale {grown}");
        f.Profile.OnInforButtonClicked();
        f.Game.Step(1);
        // A restarted animation would be back near zero one frame after the second click, so
        // staying above 0.2 shows that the first one went on.
        Assert.True(card.LocalScale.X > 0.2f, $"scale {card.LocalScale.X}");
        f.Game.Step(40);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Remote_values_mirror_their_nodes_and_take_their_defaults_when_a_node_has_none()
    {
        Write(File, "score", 321L);
        Write(File, "BannerAndroid", "banner-unit");
        using var f = new OnlineFixture(File);
        // The values arrive separately, so the wait covers all three. No name node was written, so
        // a name of any length can only be the default.
        f.Game.StepUntil(() => f.Remote.highScoreFromServer == 321 && f.Remote.bannerAndroidID == "banner-unit" && f.Remote.nameOfPlayer.Length > 0);
        Assert.Equal("Anonymous", f.Remote.nameOfPlayer);
        Assert.Equal("", f.Remote.AndroidID);
        Assert.True(DataController.IsMarlo);

        // A value of the wrong kind is logged as an error and the last good number, 321, is kept.
        Write(File, "score", "not a number");
        f.Game.StepUntil(() => f.Game.Capture.Count(LogLevel.Error) > 0);
        Assert.Equal(321, f.Remote.highScoreFromServer);

        Write(File, "name", "remote");
        f.Game.StepUntil(() => f.Remote.nameOfPlayer == "remote");
        // The write comes a frame after the destroy, so a name still equal to "remote" shows that
        // the destroyed component no longer takes updates.
        f.Remote.GameObject.Scene.Destroy(f.Remote.GameObject);
        f.Game.Step();
        Write(File, "name", "after");
        f.Game.Step(60);
        Assert.Equal("remote", f.Remote.nameOfPlayer);
    }

    [Fact]
    public void Nothing_is_subscribed_when_the_network_is_unreachable_at_start()
    {
        Write(File, "name", "remote");
        using var f = new OnlineFixture(File, isNetworkReachable: false);
        // The status becomes Available even without a network, so it is reachability at start that
        // holds back the subscription. Turning the network on afterwards does not make up for it.
        f.Game.StepUntil(() => f.Remote.dependencyStatus == Platform.Cloud.CloudStatus.Available);
        f.Game.IsNetworkReachable = true;
        f.Game.Step(60);
        Assert.False(f.Remote.IsSubscribed);
        Assert.Equal("", f.Remote.nameOfPlayer);
    }

    [Fact]
    public void Push_messages_are_logged_and_the_token_is_never_written()
    {
        using var f = new OnlineFixture(File);
        var token = f.Messaging.Token;
        // Waits for the label alone; the check at the end wants the token's own text absent from
        // the whole log.
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Debug, "Received Registration Token: "));
        var posted = MessagingClient.Post(f.Database, "team", [new("sale", "today"), new("gift", "gems")]);
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Info, "  gift: gems"));
        // The six lines must follow each other directly, with the entries in the order they were
        // posted.
        var lines = f.Game.LogLines.Select(l => l.Message).SkipWhile(m => !m.StartsWith("Received a new message from", StringComparison.Ordinal)).Take(6);
        Assert.Equal(["Received a new message from: team", "Received a new message", "from: team", "data:", "  sale: today", "  gift: gems"], lines);
        Assert.DoesNotContain(f.Game.LogLines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.True(posted.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_message_of_ten_thousand_entries_logs_a_capped_few_and_says_what_was_left_out()
    {
        using var f = new OnlineFixture(File);
        // Heard only once the client has its place in the message list: a post before that is history.
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Debug, "Received Registration Token: "));
        // One long value is enough to show the cut; ten thousand of them would only slow the post.
        var data = Enumerable.Range(0, 10_000).Select(i => new KeyValuePair<string, string>($"k{i}", i == 0 ? new string('v', 5000) : "v")).ToList();
        _ = MessagingClient.Post(f.Database, new string('s', 3000), data);
        // This closing line comes after the logged entries, so the wait ends when the message is
        // fully logged; the extra frames then let any surplus line show up in the count.
        f.Game.StepUntil(() => f.Game.HasLog(LogLevel.Info, "more data entries not logged"), timeoutSeconds: 30);
        f.Game.Step(10);

        // The message's own lines: what else the game logs meanwhile, from its own threads too, is not the message's.
        var lines = f.Game.LogLines.Select(l => l.Message)
            .SkipWhile(m => !m.StartsWith("Received a new message from", StringComparison.Ordinal))
            .Where(m => m.StartsWith("Received a new message", StringComparison.Ordinal) || m.StartsWith("from: ", StringComparison.Ordinal) || m == "data:" || m.StartsWith("  ", StringComparison.Ordinal))
            .ToList();
        // Four head lines (two openings, the sender, the data heading), one line for each entry up
        // to the cap, and the closing line.
        Assert.Equal(4 + CloudMessagingController.MaxLoggedEntries + 1, lines.Count);
        Assert.All(lines, l => Assert.InRange(l.Length, 0, 2 * CloudMessagingController.MaxLoggedLength + 100));
        // Index 4 is the first entry, right after the four head lines. Of 5000 characters 4800 are
        // left out, so the cap must be 200; the bound above is then 500, which the 3000-character
        // sender also has to be cut to meet.
        Assert.Equal("  k0: " + new string('v', CloudMessagingController.MaxLoggedLength) + "... (4800 more characters not logged)", lines[4]);
        Assert.Equal($"  ... {10_000 - CloudMessagingController.MaxLoggedEntries} more data entries not logged", lines[^1]);
    }
}
