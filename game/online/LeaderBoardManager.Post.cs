using System.Globalization;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;
using Gyrex.Platform.Cloud;

namespace Gyrex.Game.Online;

public partial class LeaderBoardManager
{
    private readonly HashSet<string> _postsInFlight = [];
    private PendingScores? _pending;
    private bool _wasConnected;

    private PendingReplays? _replays;

    private PendingScores Pending => _pending ??= new PendingScores(Engine.Prefs);

    private PendingReplays Replays => _replays ??= new PendingReplays(Engine.Device.DataFolder, Engine.Log);

    /// <summary>Raised on the main thread after a list was replaced by a newer read of its board.</summary>
    internal event Action<string>? ListReplaced;

    private void OnListReplaced(string keyID) => ListReplaced?.Invoke(keyID);

    /// <summary>
    /// Posts a new best. It is kept as pending first, so that a post the server never answers (no
    /// network, the server down) or refuses for now is made again later: when the connection comes
    /// back and at the next start, until it goes through or a higher one replaces it.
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
        // The run that just ended made this best: its replay is what the server's verifier plays.
        if (Engine.GetService<ReplayRecorder>()?.Last is { } run && run.Score == _score && run.Mode == gameMode)
        {
            Replays.Keep(path, _score, ReplayCodec.Write(run));
        }
        Post(path, _score, name);
    }

    /// <summary>Watches for the connection coming back, which is when pending bests and a pending new name are sent again.</summary>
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
            if (Client.IsRenamePending && namePlayer is { Length: > 0 } name)
            {
                DebugLog("Sending the name saved while the leaderboard could not be reached.");
                Client.SendName(name);
            }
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
        DebugLog("Running Transaction...");
        _postsInFlight.Add(path);
        _ = PostAsync(path, value, name);
    }

    /// <summary>The post is one step on the server; its completion, and what follows it here, runs on the main thread.</summary>
    private async Task PostAsync(string path, int value, string name)
    {
        PostOutcome outcome;
        try
        {
            outcome = await Client.PostBestAsync(ModeOf(path), value, name, Replays.Get(path, value));
        }
        catch (Exception e)
        {
            _postsInFlight.Remove(path);
            // The best stays pending: a refusal for pace, or a server away, is not the end of it.
            Engine.Log.Warning(e is CloudException ? e.Message : $"The post failed: {e.Message}");
            return;
        }
        _postsInFlight.Remove(path);
        // Either written or refused because the server holds as much already: nothing waits any more.
        Pending.Settle(path, value);
        Replays.Settle(path, value);
        DebugLog(outcome switch
        {
            PostOutcome.Written => "Transaction complete.",
            PostOutcome.Checking => "Transaction complete. The score shows as checking until its replay is verified.",
            _ => "Transaction complete: nothing written, the stored score is not lower.",
        });
    }
}
