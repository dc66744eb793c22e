using System.Collections.Concurrent;
using System.Diagnostics;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Xunit;
using static Gyrex.Tests.Support.Cloud.TaskWaits;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// What every backend's leaderboards must do: the post's rule, ties, places beyond the top,
/// rename, the server's checks, the device's secret and pace, the move from the one-list layout
/// and rows that no post could have written. Each backend's test class supplies a fresh database
/// and the raw writes that only a hostile program (or the tables' owner) could make.
/// </summary>
public abstract class BoardBehaviourTable : IDisposable
{
    public const string Circle = "Leaders";
    public const string Hexagon = "LeadersHexagon";

    private readonly List<IDisposable> _owned = [];
    private CloudClients? _clients;

    /// <summary>The address of an empty database.</summary>
    protected abstract string FreshAddress();

    protected virtual CloudBackends Backends(string scheme) => new();

    /// <summary>Stores <paramref name="json"/> under <paramref name="key"/> in the first layout's tables, as a game of that layout left them.</summary>
    protected abstract void SeedLayoutOne(string key, string json);

    /// <summary>Rows a hostile program or the owner could write straight into the entries of <paramref name="board"/>; each must be skipped by a read.</summary>
    protected abstract int InsertHostileRows(string board);

    /// <summary>Spoils the entry of <paramref name="device"/> as no post could, so that the device's next post must mend it; returns how many skipped rows that adds to a read.</summary>
    protected abstract int SpoilEntryOf(string board, string device);

    /// <summary>The rows kept aside by the move from the first layout, as (board, reason).</summary>
    protected abstract IReadOnlyList<(string Board, string Reason)> SetAside();

    protected CloudClients Clients => _clients ??= new CloudClients(FreshAddress(), Backends);

    protected ICloudBackend OpenBackend()
    {
        var parsed = CloudAddress.Parse(Clients.Address, Path.GetTempPath());
        var backend = Backends(parsed.Scheme).Create(parsed, Clients.Log);
        _owned.Add(backend);
        backend.Open();
        return backend;
    }

    public virtual void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
        _clients?.Dispose();
        GC.SuppressFinalize(this);
    }

    public static string SecretOf(string device) => (device + new string('s', 40))[..40].Replace(' ', '_');

    public static ScorePost Post(string device, long score, string? name = null, string board = Circle, string date = "24/12/2026", string? secret = null) =>
        new(board, device, secret ?? SecretOf(device), score, name ?? "p " + device, date);

    protected static CloudException Refusal(Action write, CloudErrorCode expected = CloudErrorCode.Refused)
    {
        var e = Assert.ThrowsAny<Exception>(write);
        var failure = Assert.IsType<CloudException>(e is AggregateException a ? a.InnerException : e);
        Assert.Equal(expected, failure.Code);
        return failure;
    }

    protected void PostRule()
    {
        var backend = OpenBackend();
        Assert.Equal(PostOutcome.Written, backend.PostScore(Post("me", 150, "First")));
        Assert.Equal(PostOutcome.NotHigher, backend.PostScore(Post("me", 120, "Lower")));
        Assert.Equal(PostOutcome.NotHigher, backend.PostScore(Post("me", 150, "Equal")));
        Assert.Equal(new BoardEntry(1, "First", 150, "24/12/2026", true), backend.ReadBoard(Circle, "me").Own);

        Assert.Equal(PostOutcome.Written, backend.PostScore(Post("me", 160, "Higher", date: "25/12/2026")));
        var read = backend.ReadBoard(Circle, "me");
        Assert.Equal([new BoardEntry(1, "Higher", 160, "25/12/2026", true)], read.Top);
        Assert.Equal(read.Top[0], read.Own);
        // One entry per device per board: the other board is untouched.
        Assert.Empty(backend.ReadBoard(Hexagon, "me").Top);
        Assert.Null(backend.ReadBoard(Hexagon, "me").Own);
        Assert.False(backend.ReadBoard(Circle, "someone else").Top[0].IsMine);
    }

    protected void TiesAndPlaces()
    {
        var backend = OpenBackend();
        // 60 devices; d57 sits 58th, behind four at 1000 and d4 to d56. Equal scores rank by who reached them first.
        for (var i = 1; i <= 60; i++)
        {
            backend.PostScore(Post("d" + i, i <= 3 ? 1000 : 1000 - i));
        }
        backend.PostScore(Post("late", 1000));
        var read = backend.ReadBoard(Circle, "d57");

        Assert.Equal(BoardRules.TopCount, read.Top.Count);
        Assert.Equal(["p d1", "p d2", "p d3", "p late", "p d4"], read.Top.Take(5).Select(e => e.Name));
        Assert.Equal(Enumerable.Range(1, 50).Select(i => (long)i), read.Top.Select(e => e.Place));
        Assert.DoesNotContain(read.Top, e => e.IsMine);
        Assert.Equal(new BoardEntry(58, "p d57", 943, "24/12/2026", true), read.Own);
        Assert.Equal(4, backend.ReadBoard(Circle, "late").Own!.Place);
        Assert.Null(backend.ReadBoard(Circle, "never posted").Own);
    }

    /// <summary>Places come from counts of score ranges of three widths: scores on either side of every range's edge.</summary>
    protected void PlacesAcrossTheRangeOfScores()
    {
        var backend = OpenBackend();
        long[] scores = [int.MaxValue, (1L << 22) + 1, 1L << 22, (1L << 22) - 1, (1L << 11) + 5, 1L << 11, 2047, 5, 5, 1];
        var order = scores.Select((score, i) => (Device: "s" + i, Score: score)).ToList();
        // Posted out of order, and some twice on the way up, so that entries move between ranges.
        foreach (var (device, score) in order.AsEnumerable().Reverse())
        {
            backend.PostScore(Post(device, Math.Max(1, score / 3)));
        }
        foreach (var (device, score) in order)
        {
            backend.PostScore(Post(device, score));
        }
        for (var i = 0; i < order.Count; i++)
        {
            Assert.Equal(i + 1, backend.ReadBoard(Circle, order[i].Device).Own!.Place);
        }
        // s7 reached 5 before s8 did: it ranks higher.
        Assert.True(backend.ReadBoard(Circle, "s7").Own!.Place < backend.ReadBoard(Circle, "s8").Own!.Place);
    }

    protected void Rename()
    {
        var backend = OpenBackend();
        backend.PostScore(Post("me", 10, "Old"));
        backend.PostScore(Post("me", 20, "Old", board: Hexagon));
        backend.PostScore(Post("you", 30, "You"));

        Assert.Equal(2, backend.Rename("me", SecretOf("me"), "New"));
        Assert.Equal("New", backend.ReadBoard(Circle, "me").Own!.Name);
        Assert.Equal("New", backend.ReadBoard(Hexagon, "me").Own!.Name);
        Assert.Equal("You", backend.ReadBoard(Circle, "you").Own!.Name);
        Refusal(() => backend.Rename("me", SecretOf("you"), "Thief"), CloudErrorCode.NotThisDevice);
        Refusal(() => backend.Rename("me", SecretOf("me"), "bad\u202Ename"));
        Assert.Equal("New", backend.ReadBoard(Circle, "me").Own!.Name);
    }

    /// <summary>Every post the store must refuse, as the server itself sees it (the client's own check is passed by).</summary>
    public static TheoryData<string, long, string, string> RefusedPosts => new()
    {
        { "score zero", 0, "Name", "24/12/2026" },
        { "negative score", -5, "Name", "24/12/2026" },
        { "score past 32 bits", 2_147_483_648, "Name", "24/12/2026" },
        { "empty name", 10, "", "24/12/2026" },
        { "thirteen characters", 10, "abcdefghijklm", "24/12/2026" },
        { "seven emoji are fourteen units", 10, string.Concat(Enumerable.Repeat("\U0001F600", 7)), "24/12/2026" },
        { "control character", 10, "a\u0007b", "24/12/2026" },
        { "bidi override", 10, "\u202Eevil", "24/12/2026" },
        { "zero width space", 10, "a\u200Bb", "24/12/2026" },
        { "date of another shape", 10, "Name", "2026-12-24" },
        { "month thirteen", 10, "Name", "24/13/2026" },
    };

    protected void RefusedPost(long score, string name, string date)
    {
        var backend = OpenBackend();
        var failure = Refusal(() => backend.PostScore(Post("me", score, name, date: date)));
        Assert.StartsWith("The leaderboard refused the post: ", failure.Message);
        Assert.Empty(backend.ReadBoard(Circle, "me").Top);
        // The same client's own check gives the same clear failure without a trip to the server.
        Refusal(() => Wait(Clients.Open().PostScoreAsync(Post("me", score, name, date: date))));
    }

    protected void AcceptedNames()
    {
        var backend = OpenBackend();
        string[] names = ["twelve chars", "日本語の名前", "\U0001F600\U0001F600 six", "Ünïcödé", "a b", "x"];
        var dates = new[] { "05/03/2021", "05.03.2021", "05-03-2021", "05. 03. 2021", "05\u200F/03\u200F/2021", "31/12/2026" };
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(PostOutcome.Written, backend.PostScore(Post("n" + i, 10 + i, names[i], date: dates[i])));
        }
        Assert.Equal(Enumerable.Reverse(names), backend.ReadBoard(Circle, "n0").Top.Select(e => e.Name));
        Assert.Equal(0, backend.ReadBoard(Circle, "n0").Skipped);
    }

    protected void SecretAndPace()
    {
        var backend = OpenBackend();
        backend.PostScore(Post("me", 10));
        // Someone who learnt this device's identifier cannot post, rename or block its posts.
        Refusal(() => backend.PostScore(Post("me", 99_999, "Thief", secret: SecretOf("thief"))), CloudErrorCode.NotThisDevice);
        Assert.Equal(10, backend.ReadBoard(Circle, "me").Own!.Score);
        Refusal(() => backend.PostScore(Post("me", 11, secret: "short")));

        // A burst passes, then the device has to slow down; others are not held up.
        var outcomes = Enumerable.Range(0, 30).Select(i =>
        {
            try
            {
                backend.PostScore(Post("fast", 100 + i));
                return "written";
            }
            catch (CloudException e) when (e.Code == CloudErrorCode.Refused)
            {
                Assert.Contains("too many posts", e.Message);
                return "refused";
            }
        }).ToList();
        Assert.InRange(outcomes.Count(o => o == "written"), 8, 12);
        Assert.Equal("refused", outcomes[^1]);
        Assert.Equal(PostOutcome.Written, backend.PostScore(Post("me", 12)));
    }

    protected void MoveFromLayoutOne()
    {
        // Good entries, a lower duplicate, and every kind of malformed one a client of the old layout could store.
        var deep = new string('[', 70) + "1" + new string(']', 70);
        SeedLayoutOne(Circle, $$"""
            [
              {"score": 50, "name": "Ann", "date": "01/02/2026", "deviceID": "a"},
              {"score": 70, "name": "Bob", "date": "01/02/2026", "deviceID": "b"},
              {"score": 30, "name": "Ann", "date": "01/02/2026", "deviceID": "a"},
              {"score": "60", "name": "Str", "date": "01/02/2026", "deviceID": "s"},
              {"score": null, "name": "Nul", "date": "01/02/2026", "deviceID": "n"},
              {"score": 1e400, "name": "Big", "date": "01/02/2026", "deviceID": "g"},
              {"score": 5, "name": "\ud800", "date": "01/02/2026", "deviceID": "u"},
              {"score": 5, "name": "Deep", "date": "01/02/2026", "deviceID": "x", "more": {{deep}}},
              "not an entry",
              {"score": 70, "name": "Cy", "date": "01/02/2026", "deviceID": "c"}
            ]
            """);
        SeedLayoutOne(Hexagon, """[{"score": 9, "name": "Hex", "date": "01/02/2026", "deviceID": "a"}]""");
        SeedLayoutOne("name", "\"kept\"");

        var client = Clients.Open();
        Assert.Equal(CloudStatus.Available, Wait(client.CheckStartupAsync()));
        var read = Wait(client.ReadBoardAsync(Circle, "a"));

        Assert.Equal([("Bob", 70), ("Cy", 70), ("Ann", 50), ("Deep", 5)], read.Top.Select(e => (e.Name, e.Score)));
        Assert.Equal(3, read.Own!.Place);
        Assert.Equal(9, Wait(client.ReadBoardAsync(Hexagon, "a")).Own!.Score);
        var aside = SetAside();
        Assert.Equal(6, aside.Count(a => a.Board == Circle));
        Assert.Contains(aside, a => a.Reason.Contains("lower entry", StringComparison.Ordinal));
        var warning = Assert.Single(Clients.Capture.Find(LogLevel.Warning, "could not move"));
        Assert.Contains("6 entries", warning.Message);
        // The other values of the tree stay where they were.
        var events = new EventQueue();
        client.GetReference("name").ValueChanged += events.Handler;
        Assert.Equal("kept", events.Next().Snapshot!.Value);

        // The move happens once: a second game meets the new layout and moves nothing.
        Assert.Equal(CloudStatus.Available, Wait(Clients.Open().CheckStartupAsync()));
        Assert.Single(Clients.Capture.Find(LogLevel.Warning, "could not move"));
    }

    protected void HostileRows()
    {
        var backend = OpenBackend();
        backend.PostScore(Post("top", 500));
        backend.PostScore(Post("mid", 300));
        backend.PostScore(Post("low", 100));
        backend.PostScore(Post("spoilt", 200));
        var hostile = InsertHostileRows(Circle) + SpoilEntryOf(Circle, "spoilt");

        var read = backend.ReadBoard(Circle, "low");
        Assert.Equal(["p top", "p mid", "p low"], read.Top.Select(e => e.Name));
        Assert.Equal(hostile, read.Skipped);
        Assert.Equal(3, read.Own!.Place);

        // Nothing stored blocks anybody's post, and a spoilt entry of the poster is mended by it.
        Assert.Equal(PostOutcome.Written, backend.PostScore(Post("new", 400)));
        Assert.Equal(PostOutcome.Written, backend.PostScore(Post("spoilt", 250)));
        Assert.Equal(["p top", "p new", "p mid", "p spoilt", "p low"], backend.ReadBoard(Circle, "low").Top.Select(e => e.Name));
    }

    protected void WatchedBoardHearsOthersAndFloodsCostLittle()
    {
        var watcher = Clients.Open();
        var reads = new BlockingCollection<BoardRead>();
        using var watch = watcher.WatchBoard(Circle, "me", reads.Add, e => Assert.Fail(e.Message));
        Assert.True(reads.TryTake(out var first, TimeSpan.FromSeconds(10)));
        Assert.Empty(first!.Top);

        var writer = Clients.Open();
        Wait(writer.PostScoreAsync(Post("other", 10)));
        Assert.True(reads.TryTake(out var second, TimeSpan.FromSeconds(10)), "The post did not reach the watching client.");
        Assert.Equal(10, second!.Top.Single().Score);

        // Two hundred posts in a burst: the watcher reads a few times, and the last read is the end state.
        var clock = Stopwatch.StartNew();
        var posts = Enumerable.Range(0, 200).Select(i => writer.PostScoreAsync(Post("flood" + i, 100 + i))).ToArray();
        Assert.True(Task.WaitAll(posts, TimeSpan.FromSeconds(60)));
        BoardRead? last = null;
        var count = 0;
        while (reads.TryTake(out var read, TimeSpan.FromSeconds(1)))
        {
            last = read;
            count++;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        Assert.Equal(299, last!.Top[0].Score);
        Assert.InRange(count, 1, (int)Math.Ceiling(seconds * 1000 / CloudDatabase.BoardReadInterval.TotalMilliseconds) + 1);
        Assert.Equal(50, last.Top.Count);
    }
}
