using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// One stored row: the value tree under one key of the root, as JSON, with a version that grows
/// by one at every write. A key never written reads as "null" at version 0.
/// </summary>
public readonly record struct StoredRow(string Key, string Json, long Version)
{
    public static StoredRow Missing(string key) => new(key, "null", 0);
}

/// <summary>How a transaction keeps its function's meaning while other writers work on the same row.</summary>
public enum TransactionStrategy
{
    /// <summary>The row is locked from the read until the write; the function always sees the newest value and never runs twice.</summary>
    Locked,
    /// <summary>No lock: the write is made only if the version read is still the stored one, otherwise the function runs again.</summary>
    Optimistic,
}

/// <summary>
/// Where the tree is stored. Every member is called on the client's own thread only, one call at
/// a time, except <see cref="Wake"/>, which the backend itself may call from any thread. A lost
/// server shows as <see cref="CloudException"/> with <see cref="CloudErrorCode.Disconnected"/>;
/// the client then calls <see cref="Open"/> again later. The push messages live beside the tree:
/// the messaging client reaches them through the client, which carries them on its thread.
/// </summary>
public interface ICloudBackend : IMessageBackend, IDisposable
{
    /// <summary>The address with any password masked, for log lines.</summary>
    string DisplayAddress { get; }

    TransactionStrategy Strategy { get; }

    /// <summary>Set by the client: the backend calls it, from any thread, when it hears of a change.</summary>
    Action? Wake { get; set; }

    /// <summary>
    /// Connects and creates or checks the tables. Throws <see cref="CloudStartupException"/> for
    /// a fault that waiting will not mend (password, privileges, layout), and
    /// <see cref="CloudException"/> with <see cref="CloudErrorCode.Disconnected"/> otherwise.
    /// </summary>
    void Open();

    StoredRow Read(string key);

    IReadOnlyList<StoredRow> ReadAll();

    /// <summary>Replaces the row whatever its version; "null" leaves it with no value.</summary>
    StoredRow Write(string key, string json);

    /// <summary>Writes only if the row is still at <paramref name="expectedVersion"/>; otherwise returns false and the row as it now is.</summary>
    bool TryReplace(string key, long expectedVersion, string json, out StoredRow current);

    /// <summary>
    /// Locks the row, hands it to <paramref name="update"/> and writes what it returns before the
    /// lock is let go; null from the function writes nothing. Returns the row as it is afterwards.
    /// </summary>
    StoredRow UpdateLocked(string key, Func<StoredRow, string?> update);

    /// <summary>Keys written by anyone since the last call, and whether messages were posted.</summary>
    BackendChanges TakeChanges();

    /// <summary>
    /// The top of <paramref name="board"/> and the entry of <paramref name="deviceId"/> with its
    /// place on the whole board, worked out by the store from its index: the cost of a read does
    /// not grow with the board. Entries that cannot be read are left out and counted.
    /// </summary>
    BoardRead ReadBoard(string board, string deviceId);

    /// <summary>
    /// One server-side step: a higher score replaces the device's entry (score, name, date), an
    /// equal or lower one changes nothing. The first post of a device registers its secret; every
    /// later one must present it. A value the store refuses throws <see cref="CloudException"/>
    /// with <see cref="CloudErrorCode.Refused"/>.
    /// </summary>
    PostOutcome PostScore(ScorePost post);

    /// <summary>
    /// A new best with the replay that proves it: checked as a post is, then held until a
    /// verifier has played it again (<see cref="PostOutcome.Checking"/>), or
    /// <see cref="PostOutcome.NotHigher"/> when the board or a waiting one holds as much.
    /// </summary>
    PostOutcome SubmitScore(ScorePost post, ReadOnlyMemory<byte> replay);

    /// <summary>The device's best that still waits for its check, at the place it would take; null when none waits.</summary>
    BoardEntry? ReadChecking(string board, string deviceId);

    /// <summary>Puts <paramref name="name"/> on every entry of the device and on the bests it has waiting for their check, with the same checks as a post; returns how many boards it reached.</summary>
    int Rename(string deviceId, string secret, string name);
}

/// <summary>What changed since the last look: keys of the tree, whether messages came, and which boards were written.</summary>
public readonly record struct BackendChanges(IReadOnlyCollection<string> Keys, bool HasMessages, IReadOnlyCollection<string>? ChangedBoards = null)
{
    public static readonly BackendChanges None = new([], false);

    public IReadOnlyCollection<string> Boards => ChangedBoards ?? [];
}

/// <summary>A fault found when connecting that retrying will not mend; the start-up check reports its status.</summary>
public sealed class CloudStartupException(CloudStatus status, string message, Exception? inner = null) : Exception(message, inner)
{
    public CloudStatus Status { get; } = status;
}
