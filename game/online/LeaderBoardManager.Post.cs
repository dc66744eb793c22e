using System.Globalization;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cloud;

namespace Gyrex.Game.Online;

public partial class LeaderBoardManager
{
    private readonly HashSet<string> _postsInFlight = [];
    private PendingScores? _pending;
    private bool _wasConnected;

    private PendingScores Pending => _pending ??= new PendingScores(Engine.Prefs);

    /// <summary>Raised on the main thread after a list was replaced by a newer value of its node.</summary>
    internal event Action<string>? ListReplaced;

    private void OnListReplaced(string keyID) => ListReplaced?.Invoke(keyID);

    /// <summary>
    /// Posts a new best. It is kept as pending first, so that a post the server never answers (no
    /// network, the server down, every try lost to other writers) is made again later: when the
    /// connection comes back and at the next start, until it goes through or a higher one replaces it.
    /// </summary>
    public void AddScore(int _score, GameMode gameMode)
    {
        var path = GetKeyLeaderBoardFromGameMode(gameMode);
        score = _score;
        var name = namePlayer;
        if (_score == 0 || name.Length == 0)
        {
            DebugLog("invalid score or name.");
            return;
        }
        Pending.Keep(path, _score);
        Post(path, _score, name);
    }

    /// <summary>Watches for the connection coming back, which is when pending bests are posted again.</summary>
    protected override void Update()
    {
        if (_database is null || dependencyStatus != CloudStatus.Available)
        {
            return;
        }
        var isConnected = _database.IsConnected;
        if (isConnected && !_wasConnected)
        {
            PostPending(KEY_ID_LEADERBOARD_CIRCLEMODE);
            PostPending(KEY_ID_LEADERBOARD_HEXAGONMODE);
        }
        _wasConnected = isConnected;
    }

    private void PostPending(string path)
    {
        var waiting = Pending.Get(path);
        var name = namePlayer;
        if (waiting <= 0 || name.Length == 0 || _postsInFlight.Contains(path))
        {
            return;
        }
        DebugLog($"Posting the best kept while the leaderboard could not be reached: {waiting.ToString(CultureInfo.InvariantCulture)}");
        Post(path, waiting, name);
    }

    private void Post(string path, int value, string name)
    {
        DebugLog(string.Format(CultureInfo.InvariantCulture, "Attempting to add score {0} {1}", name, value));
        if (_database is null || dependencyStatus != CloudStatus.Available)
        {
            DebugLog("The leaderboard cannot be reached now; the score is kept and posted later.");
            return;
        }
        var reference = _database.GetReference(path);
        DebugLog("Running Transaction...");
        // Fixed here: the update function may run again on the client's thread, after this frame.
        var (fixedScore, fixedName, fixedDevice, log) = ((long)value, name, deviceID, Engine.Log);
        var date = LeaderboardText.Date(DateTime.Now, CultureInfo.CurrentCulture);
        _postsInFlight.Add(path);
        reference.RunTransaction(data => AddScoreTransaction(data, fixedScore, fixedName, date, fixedDevice, log))
            .ContinueWith(task => Engine.MainThread.Post(() => Posted(path, value, task)), TaskScheduler.Default);
    }

    private static UpdateResult AddScoreTransaction(MutableNode data, long value, string name, string date, string device, Platform.Log.GameLog log) =>
        ScoreTransaction.Apply(data, value, name, date, device, log);

    private void Posted(string path, int value, Task<TransactionOutcome> task)
    {
        _postsInFlight.Remove(path);
        if (!task.IsCompletedSuccessfully)
        {
            var failure = task.Exception?.InnerException?.Message ?? "the post was cancelled";
            Engine.Log.Warning(failure);
            return;
        }
        // Either written or refused because the server holds as much already: nothing waits any more.
        Pending.Settle(path, value);
        DebugLog(task.Result.IsCommitted ? "Transaction complete." : "Transaction complete: nothing written, the stored score is not lower.");
    }
}
