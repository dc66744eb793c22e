namespace Gyrex.Platform.Device;

public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A device node, pipe or socket: never a place to write a file over.</summary>
    Special,
}

/// <summary>
/// What a path names, following links. .NET reports a device node as an ordinary file, and
/// writing "a file" over /dev/full, or renaming one over it, is not what a player asked for.
/// </summary>
public static class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }
        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }
        if (OperatingSystem.IsLinux() && TryStatType(path, out var type))
        {
            return type == RegularType ? FileKind.Regular : type == FolderType ? FileKind.Folder : FileKind.Special;
        }
        // Elsewhere on Unix the device nodes live in one place.
        return !OperatingSystem.IsWindows() && Path.GetFullPath(path).StartsWith("/dev/", StringComparison.Ordinal) ? FileKind.Special : FileKind.Regular;
    }

    private static bool TryStatType(string path, out int type)
    {
        var record = Statx.Read(path, Statx.TypeField);
        type = record is null ? 0 : BitConverter.ToUInt16(record, Statx.ModeOffset) & TypeMask;
        return record is not null;
    }
}
