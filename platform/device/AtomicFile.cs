namespace Gyrex.Platform.Device;

/// <summary>
/// Replaces a whole file so that a reader sees the old content or the new, never half: the
/// bytes go to a temporary file beside the target, reach the disk, and are renamed over it.
/// Only a regular file or a new path is replaced; a folder or a device node is refused.
/// </summary>
public static class AtomicFile
{
    /// <summary>Throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) with the reason.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var target = Target(path);
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = Path.Combine(folder ?? "", $".{Path.GetFileName(target)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        ReplaceThrough(temporary, target, content, FileMode.CreateNew);
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="temporary"/>, made with
    /// <paramref name="temporaryMode"/>, and renames it over <paramref name="target"/>. On a
    /// failure the temporary file is removed and the target left as it was.
    /// </summary>
    internal static void ReplaceThrough(string temporary, string target, ReadOnlySpan<byte> content, FileMode temporaryMode)
    {
        try
        {
            using (var file = new FileStream(temporary, temporaryMode, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(content);
                // On the disk before the rename makes it the file: a power cut cannot publish empty blocks.
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The full path a write would replace (links followed); throws when that is no place for a file.</summary>
    public static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        // A link is followed, so the link stays and the file it names is replaced.
        var target = new FileInfo(full).LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        return FileKinds.Of(target) switch
        {
            FileKind.Folder => throw new IOException($"{target} is a folder"),
            FileKind.Special => throw new IOException($"{target} is a device, pipe or socket, not a regular file"),
            _ => target,
        };
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file beside the target is all that is left of a failed write.
        }
    }
}
