using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// The backend of an address that cannot be used (malformed, or of a kind this build lacks): the
/// start-up check reports why, and every operation fails with that reason, so the game plays on
/// offline instead of stopping at start.
/// </summary>
internal sealed class UnusableBackend(string displayAddress, string reason) : ICloudBackend
{
    public string DisplayAddress { get; } = displayAddress;

    public TransactionStrategy Strategy => TransactionStrategy.Locked;

    public Action? Wake { get; set; }

    public void Open() => throw new CloudStartupException(CloudStatus.UnavailableAddress, reason);

    public StoredRow Read(string key) => throw Refused();

    public IReadOnlyList<StoredRow> ReadAll() => throw Refused();

    public StoredRow Write(string key, string json) => throw Refused();

    public bool TryReplace(string key, long expectedVersion, string json, out StoredRow current) => throw Refused();

    public StoredRow UpdateLocked(string key, Func<StoredRow, string?> update) => throw Refused();

    public BackendChanges TakeChanges() => BackendChanges.None;

    public long PostMessage(string sender, IReadOnlyList<KeyValuePair<string, string>> data) => throw Refused();

    public IReadOnlyList<StoredMessage> ReadMessagesAfter(long id, int limit) => throw Refused();

    public long LastMessageId() => throw Refused();

    public BoardRead ReadBoard(string board, string deviceId) => throw Refused();

    public PostOutcome PostScore(ScorePost post) => throw Refused();

    public PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay) => throw Refused();

    public BoardEntry? ReadChecking(string board, string deviceId) => throw Refused();

    public int Rename(string deviceId, string secret, string name) => throw Refused();

    private CloudException Refused() => new(CloudErrorCode.AccessRefused, reason);

    public void Dispose()
    {
    }
}
