using System.Diagnostics;

namespace Gyrex.Platform.Cloud;

public sealed partial class CloudDatabase
{
    private void Loop()
    {
        while (!_work.IsCompleted)
        {
            if (_work.TryTake(out var work) || (_queued.Wait(PollMilliseconds) && _work.TryTake(out work)))
            {
                RunSafely(work);
                // Work that piled up runs before the next look for changes, but never starves it.
                for (var i = 0; i < 256 && _work.TryTake(out work); i++)
                {
                    RunSafely(work);
                }
            }
            if (!_isClosed)
            {
                RunSafely(_tick);
            }
        }
        // Here, not in Dispose: a statement of this thread's may still be running when the closing
        // thread stops waiting, and a connection closed under it leaves the protocol half-read.
        RunSafely(_backend.Dispose);
    }

    private void RunSafely(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // The client thread outlives any one fault: one line, and the next piece of work runs.
            _log.Error($"Cloud database client: {e}");
        }
    }

    private void Tick()
    {
        switch (_state)
        {
            case ConnectionState.Connected:
                BackendChanges changes;
                try
                {
                    changes = _backend.TakeChanges();
                }
                catch (CloudException e) when (e.Code == CloudErrorCode.Disconnected)
                {
                    Lost(e);
                    return;
                }
                if (changes.Keys.Count > 0)
                {
                    Refresh(changes.Keys, isForced: false);
                }
                if (changes.HasMessages)
                {
                    MessagesPosted?.Invoke();
                }
                if (changes.Boards.Count > 0)
                {
                    MarkBoardsChanged(changes.Boards);
                }
                ReadDueBoards();
                break;
            case ConnectionState.Disconnected when Now >= _nextAttemptAt:
                TryOpen();
                break;
        }
    }

    private void TryOpen()
    {
        var wasDisconnected = _state == ConnectionState.Disconnected;
        try
        {
            _backend.Open();
        }
        catch (CloudStartupException e)
        {
            _state = ConnectionState.Failed;
            _status = e.Status;
            _unavailableReason = e.Message;
            _log.Warning($"Cloud database {DisplayAddress}: {e.Message} Online features are off for this session.");
            return;
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.Disconnected)
        {
            if (_state == ConnectionState.NotOpened)
            {
                // Reachability is a passing condition: the game goes on and the client keeps trying.
                _status = CloudStatus.Available;
                _unavailableReason = "";
                _state = ConnectionState.Disconnected;
                _log.Warning($"Cloud database {DisplayAddress} cannot be reached ({e.Message}); the game plays on and keeps trying.");
            }
            ScheduleRetry();
            return;
        }
        _state = ConnectionState.Connected;
        Volatile.Write(ref _connectedFlag, 1);
        _status = CloudStatus.Available;
        _unavailableReason = "";
        _retryDelay = FirstRetryDelay;
        if (wasDisconnected)
        {
            _log.Info($"Cloud database {DisplayAddress} is reachable again.");
            _rows.Clear();
            Refresh(_listeners.RowKeys(), isForced: true);
            MessagesPosted?.Invoke();
        }
        else
        {
            Refresh(_listeners.RowKeys(), isForced: true);
        }
        ReadAllBoards();
    }

    /// <summary>The server went away: one warning line, then quiet retries with a growing pause.</summary>
    private void Lost(CloudException e)
    {
        if (_state != ConnectionState.Connected)
        {
            return;
        }
        _state = ConnectionState.Disconnected;
        Volatile.Write(ref _connectedFlag, 0);
        _log.Warning($"Cloud database {DisplayAddress} was lost ({e.Message}); writes fail until it is back, and the client keeps trying.");
        _retryDelay = FirstRetryDelay;
        ScheduleRetry();
    }

    private void ScheduleRetry()
    {
        _nextAttemptAt = Now + (long)(_retryDelay.TotalSeconds * Stopwatch.Frequency);
        _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetryDelay.Ticks));
    }
}
