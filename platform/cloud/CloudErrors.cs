namespace Gyrex.Platform.Cloud;

public enum CloudErrorCode
{
    /// <summary>The server could not be reached or went away; the client tries again by itself.</summary>
    Disconnected,
    /// <summary>The server refused the user, the password or an operation on the game's tables.</summary>
    AccessRefused,
    /// <summary>Another writer changed the node before each of the transaction's tries.</summary>
    MaxRetries,
    /// <summary>The transaction's update function threw.</summary>
    UpdateFailed,
    /// <summary>The stored data cannot be read as the game's tree.</summary>
    BadData,
    /// <summary>The client was closed before the operation ran.</summary>
    Closed,
    /// <summary>The server refused a write as it stands: a value out of bounds, too many posts at once.</summary>
    Refused,
    /// <summary>
    /// The server keeps this device's identifier under another secret: another device registered it
    /// first (identifiers of the old list layout were public), or this device lost its secret.
    /// </summary>
    NotThisDevice,
    Other,
}

/// <summary>A database error as a listener or a completion sees it.</summary>
public sealed record CloudError(CloudErrorCode Code, string Message)
{
    public override string ToString() => Message;
}

public sealed class CloudException : Exception
{
    public CloudException(CloudErrorCode code, string message, Exception? inner = null)
        : base(message, inner) => Code = code;

    public CloudException(CloudError error)
        : this(error.Code, error.Message)
    {
    }

    public CloudErrorCode Code { get; }

    public CloudError Error => new(Code, Message);
}

/// <summary>The answer of the start-up check: whether the cloud database can be used this session.</summary>
public enum CloudStatus
{
    Available,
    /// <summary>The address is malformed or names no backend this build has.</summary>
    UnavailableAddress,
    /// <summary>The server refused the user or the password.</summary>
    UnavailableAccess,
    /// <summary>The database refused the game's tables, or holds a newer layout than this game knows.</summary>
    UnavailableSchema,
    /// <summary>Anything else, and the value before the check has run.</summary>
    UnavailableOther,
}

/// <summary>One value-changed event: a snapshot, or the error that stopped one from being read.</summary>
public sealed class CloudValueEventArgs : EventArgs
{
    public CloudValueEventArgs(CloudSnapshot snapshot) => Snapshot = snapshot;

    public CloudValueEventArgs(CloudError error) => Error = error;

    public CloudSnapshot? Snapshot { get; }

    public CloudError? Error { get; }
}
