/*
 * Wraps another backend and puts a switch in front of it, so a test can cut the connection and
 * restore it in mid-run. Data calls go through Up, which either throws a Disconnected error or
 * hands back the inner backend. The address, strategy, wake callback and disposal skip that check
 * and work while the switch is down.
 */
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Messaging;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>A backend that can be made unreachable: every call fails as a lost server does until it is back.</summary>
public sealed class SwitchableBackend(ICloudBackend inner) : ICloudBackend
{
    /// <summary>
    /// Volatile, so a change made on one thread is seen by calls running on another.
    /// </summary>
    private volatile bool _isDown;

    public bool IsDown
    {
        get => _isDown;
        set => _isDown = value;
    }

    public string DisplayAddress => inner.DisplayAddress;

    public TransactionStrategy Strategy => inner.Strategy;

    public Action? Wake
    {
        get => inner.Wake;
        set => inner.Wake = value;
    }

    /// <summary>Held shut, the first connection waits on it: the server has not answered yet.</summary>
    public ManualResetEventSlim? OpenGate { get; init; }

    public void Open()
    {
        // A null gate means no wait. The wait's result is ignored, so after 30 s opening goes on
        // even if the gate is still shut.
        OpenGate?.Wait(TimeSpan.FromSeconds(30));
        // The switch is read after the wait, so setting IsDown while the gate is shut makes this
        // open fail.
        Up().Open();
    }

    public StoredRow Read(string key) => Up().Read(key);

    public IReadOnlyList<StoredRow> ReadAll() => Up().ReadAll();

    public StoredRow Write(string key, string json) => Up().Write(key, json);

    public bool TryReplace(string key, long expectedVersion, string json, out StoredRow current) => Up().TryReplace(key, expectedVersion, json, out current);

    /// <summary>
    /// While down, Up throws first and the update callback does not run.
    /// </summary>
    public StoredRow UpdateLocked(string key, Func<StoredRow, string?> update) => Up().UpdateLocked(key, update);

    public BackendChanges TakeChanges() => Up().TakeChanges();

    public long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => Up().PostMessage(sender, data);

    public IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit) => Up().ReadMessagesAfter(id, limit);

    public long LastMessageId() => Up().LastMessageId();

    public BoardRead ReadBoard(string board, string deviceId) => Up().ReadBoard(board, deviceId);

    public PostOutcome PostScore(ScorePost post) => Up().PostScore(post);

    public PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay) => Up().SubmitScore(post, replay);

    public BoardEntry? ReadChecking(string board, string deviceId) => Up().ReadChecking(board, deviceId);

    public int Rename(string deviceId, string secret, string name) => Up().Rename(deviceId, secret, name);

    public void Dispose() => inner.Dispose();

    /// <summary>
    /// Checked once per call, at its start: a call already inside the inner backend is not
    /// interrupted when IsDown changes.
    /// </summary>
    private ICloudBackend Up() => _isDown ? throw new CloudException(CloudErrorCode.Disconnected, "the test server is down") : inner;
}
