using System.Runtime.InteropServices;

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
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int StatxModeOffset = 28;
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

    // statx has one layout on every Linux architecture, unlike stat.
    private static bool TryStatType(string path, out int type)
    {
        type = 0;
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return true;
    }

    [DllImport("libc", ExactSpelling = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, [Out] byte[] buffer);
}
