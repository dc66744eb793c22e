namespace Gyrex.Platform.Device;

/// <summary>
/// Whole files by plain name inside the game's data folder. A name never leaves the folder: one
/// with a path separator or ".." is refused. A write replaces the file atomically (a temporary
/// file beside it, flushed to the disk, then renamed over), so a crash or a kill mid-write leaves
/// the old content or the new one, never an empty or partial file.
/// </summary>
public sealed class DataFiles
{
    /// <summary>Suffix of the file a write fills before it is renamed over its target.</summary>
    public const string TemporarySuffix = ".partial";

    public DataFiles(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>Whether <paramref name="name"/> names a file directly inside the folder; otherwise why not.</summary>
    public static bool IsPlainFileName(string? name, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "the name is empty";
        }
        // Both separators on every system: a name written on one must mean the same on the other.
        else if (name.Contains('/') || name.Contains('\\'))
        {
            problem = "a file name may not hold a path separator";
        }
        else if (name.Contains("..", StringComparison.Ordinal))
        {
            problem = "a file name may not hold \"..\"";
        }
        else if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(':'))
        {
            problem = "the name holds a character no file name may hold";
        }
        else if (name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            problem = $"names ending in {TemporarySuffix} belong to writes under way";
        }
        return problem.Length == 0;
    }

    /// <summary>The full path of <paramref name="name"/>; throws <see cref="ArgumentException"/> for a name that is not plain.</summary>
    public string PathOf(string name)
    {
        if (!IsPlainFileName(name, out var problem))
        {
            throw new ArgumentException($"'{name}' is not a plain file name of the data folder: {problem}.", nameof(name));
        }
        return Path.Combine(Folder, name);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The whole file; a missing one throws <see cref="FileNotFoundException"/>.</summary>
    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Replaces the whole file with <paramref name="bytes"/>; a failure (a full disk) throws and leaves the old file.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Folder);
        // One fixed temporary name: a write killed midway leaves at most one stray, reused next time.
        AtomicFile.ReplaceThrough(path + TemporarySuffix, path, bytes, FileMode.Create);
    }
}
