using System.Diagnostics;

namespace Gyrex.Platform.Cloud;

public sealed partial class CloudDatabase
{
    /// <summary>
    /// The least time between two reads of one watched board. The first announcement after a
    /// quiet spell is read at once, and the board once more after this long (a server may stay
    /// silent about posts that follow an announcement closely); a flood of announcements costs at
    /// most one read per interval.
    /// </summary>
    public static readonly TimeSpan BoardReadInterval = TimeSpan.FromMilliseconds(100);

    // Client-thread state.
    private readonly List<BoardWatch> _boardWatches = [];

    /// <summary>
    /// Posts a device's new best as one server-side step. Completes (through the dispatcher)
    /// with the outcome, or fails: <see cref="CloudErrorCode.Refused"/> for a value, a secret or a
    /// pace the leaderboard does not take (checked here first, so a post that cannot pass never
    /// leaves the machine), <see cref="CloudErrorCode.Disconnected"/> when the server is away.
    /// </summary>
    public Task<PostOutcome> PostScoreAsync(ScorePost post)
    {
        var done = new TaskCompletionSource<PostOutcome>();
        if (BoardRules.PostProblem(post) is { } problem)
        {
            Hand(() => done.TrySetException(BoardRules.Refusal("post", problem)));
            return done.Task;
        }
        Run(done, () =>
        {
            // The backend announces a written post like anyone else's, and the watches read it then.
            var outcome = _backend.PostScore(post);
            Hand(() => done.TrySetResult(outcome));
        });
        return done.Task;
    }

    /// <summary>
    /// Posts a device's new best with the replay that proves it; it completes with
    /// <see cref="PostOutcome.Checking"/> when the server holds it for a verifier. Fails as
    /// <see cref="PostScoreAsync"/> does, and as refused for a replay too large to keep.
    /// </summary>
    public Task<PostOutcome> SubmitScoreAsync(ScorePost post, ReadOnlyMemory<byte> replay)
    {
        var done = new TaskCompletionSource<PostOutcome>();
        if ((BoardRules.PostProblem(post) ?? SubmissionRules.ReplayProblem(replay)) is { } problem)
        {
            Hand(() => done.TrySetException(BoardRules.Refusal("post", problem)));
            return done.Task;
        }
        Run(done, () =>
        {
            var outcome = _backend.SubmitScore(post, replay);
            Hand(() => done.TrySetResult(outcome));
        });
        return done.Task;
    }

    // The reader's own best that waits for its check stands in for its entry, to the reader alone.
    private BoardRead ReadWithChecking(string board, string deviceId)
    {
        var read = _backend.ReadBoard(board, deviceId);
        return _backend.ReadChecking(board, deviceId) is { } checking && (read.Own is null || checking.Score > read.Own.Score)
            ? read with { Own = checking }
            : read;
    }

    /// <summary>Puts a new name on this device's entries of every board; completes with the number of entries changed.</summary>
    public Task<int> RenameAsync(string deviceId, string secret, string name)
    {
        var done = new TaskCompletionSource<int>();
        if ((BoardRules.NameProblem(name) ?? BoardRules.IdentityProblem(deviceId, secret)) is { } problem)
        {
            Hand(() => done.TrySetException(BoardRules.Refusal("new name", problem)));
            return done.Task;
        }
        Run(done, () =>
        {
            var changed = _backend.Rename(deviceId, secret, name);
            Hand(() => done.TrySetResult(changed));
        });
        return done.Task;
    }

    /// <summary>One read of a board: its top and the entry and place of <paramref name="deviceId"/>.</summary>
    public Task<BoardRead> ReadBoardAsync(string board, string deviceId)
    {
        var done = new TaskCompletionSource<BoardRead>();
        Run(done, () =>
        {
            var read = ReadWithChecking(board, deviceId);
            Hand(() => done.TrySetResult(read));
        });
        return done.Task;
    }

    /// <summary>
    /// Keeps <paramref name="onRead"/> supplied with the board as <paramref name="deviceId"/>
    /// sees it: read once now, again whenever the board is announced as changed (at once for the
    /// first announcement, then at most once per <see cref="BoardReadInterval"/>), and when a
    /// lost connection is back. Both handlers run through the dispatcher. Dispose to stop.
    /// </summary>
    public IDisposable WatchBoard(string board, string deviceId, Action<BoardRead> onRead, Action<CloudError> onError)
    {
        var watch = new BoardWatch(this, board, deviceId, onRead, onError);
        Enqueue(() =>
        {
            _boardWatches.Add(watch);
            switch (_state)
            {
                case ConnectionState.Connected:
                    Read(watch);
                    break;
                case ConnectionState.Failed:
                    Hand(() => watch.Fail(new CloudError(CloudErrorCode.AccessRefused, _unavailableReason)));
                    break;
            }
        });
        return watch;
    }

    /// <summary>Announcements from the backend: each watch of the board reads again when its pause allows.</summary>
    private void MarkBoardsChanged(IReadOnlyCollection<string> boards)
    {
        foreach (var board in boards)
        {
            MarkBoardChanged(board);
        }
    }

    private void MarkBoardChanged(string board)
    {
        foreach (var watch in _boardWatches)
        {
            if (watch.Board == board)
            {
                watch.IsPending = true;
                watch.IsAnnounced = true;
            }
        }
        ReadDueBoards();
    }

    /// <summary>Client thread, every tick: reads the boards whose announcement waits and whose pause is over.</summary>
    private void ReadDueBoards()
    {
        if (_boardWatches.Count == 0 || _state != ConnectionState.Connected)
        {
            return;
        }
        var now = Now;
        for (var i = 0; i < _boardWatches.Count && _state == ConnectionState.Connected; i++)
        {
            var watch = _boardWatches[i];
            if (watch.IsPending && now >= watch.NextReadAt)
            {
                Read(watch);
            }
        }
    }

    /// <summary>After a connection is made: every watched board is read again.</summary>
    private void ReadAllBoards()
    {
        foreach (var watch in _boardWatches)
        {
            watch.IsPending = true;
            watch.NextReadAt = 0;
        }
        ReadDueBoards();
    }

    private void Read(BoardWatch watch)
    {
        // A read that answers an announcement is followed by one more, which catches what the server left unannounced.
        watch.IsPending = watch.IsAnnounced;
        watch.IsAnnounced = false;
        watch.NextReadAt = Now + (long)(BoardReadInterval.TotalSeconds * Stopwatch.Frequency);
        BoardRead read;
        try
        {
            read = ReadWithChecking(watch.Board, watch.DeviceId);
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.Disconnected)
        {
            // Read again with every other board when the connection is back.
            Lost(e);
            return;
        }
        catch (CloudException e)
        {
            Hand(() => watch.Fail(e.Error));
            return;
        }
        Hand(() => watch.Deliver(read));
    }

    private void StopWatching(BoardWatch watch) => Enqueue(() => _boardWatches.Remove(watch));

    private sealed class BoardWatch(CloudDatabase owner, string board, string deviceId, Action<BoardRead> onRead, Action<CloudError> onError) : IDisposable
    {
        private volatile bool _isStopped;

        public string Board { get; } = board;

        public string DeviceId { get; } = deviceId;

        public bool IsPending { get; set; }

        public bool IsAnnounced { get; set; }

        public long NextReadAt { get; set; }

        public void Deliver(BoardRead read)
        {
            if (!_isStopped)
            {
                onRead(read);
            }
        }

        public void Fail(CloudError error)
        {
            if (!_isStopped)
            {
                onError(error);
            }
        }

        public void Dispose()
        {
            if (!_isStopped)
            {
                _isStopped = true;
                owner.StopWatching(this);
            }
        }
    }
}
