using System.Runtime.InteropServices;

namespace Gyrex.Platform.Device;

/// <summary>
/// Linux's statx, which keeps one layout on every architecture, unlike stat. Links are followed.
/// </summary>
internal static class Statx
{
    public const uint TypeField = 0x1;
    public const uint NodeField = 0x100;
    public const int ModeOffset = 28;
    public const int NodeOffset = 32;
    public const int DeviceMajorOffset = 136;
    public const int DeviceMinorOffset = 140;

    private const int AtCurrentFolder = -100;

    /// <summary>The record of <paramref name="path"/> with at least the <paramref name="fields"/> asked for; null when nothing is there or the system has no statx.</summary>
    public static byte[]? Read(string path, uint fields)
    {
        var buffer = new byte[256];
        try
        {
            return statx(AtCurrentFolder, path, 0, fields, buffer) == 0 ? buffer : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", ExactSpelling = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, [Out] byte[] buffer);
}
