namespace Gyrex.Platform.Device;

/// <summary>
/// Ownership of a data folder by one running game: two games saving into one folder would each
/// overwrite the other's progress. The lock is the operating system's own lock on an open file
/// (an exclusive share mode on Windows, flock elsewhere), so it ends with the process however
/// that ends. The file itself stays: deleting it on release would let a third game lock a new
/// file while a second still waits on the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gyrex.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public enum Outcome
    {
        /// <summary>This process owns the folder until the lock is disposed or the process ends.</summary>
        Taken,

        /// <summary>Another running game owns the folder.</summary>
        HeldElsewhere,

        /// <summary>The lock file cannot be made (the folder cannot be written); nothing is owned.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder without waiting; <paramref name="problem"/> says why when it is not taken.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            taken = new DataFolderLock(file);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // EWOULDBLOCK from flock on Linux and macOS; a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    public void Dispose() => _file.Dispose();
}
