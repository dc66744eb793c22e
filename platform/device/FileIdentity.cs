using System.Runtime.InteropServices;

namespace Gyrex.Platform.Device;

/// <summary>
/// What a file is, apart from how its path is spelt: two paths name the same file exactly when
/// their identities are equal, whatever links, bind mounts or "..", letter case or a second name
/// lie between them.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Node)
{
    /// <summary>
    /// The identity of the file or folder at <paramref name="path"/> (links followed); null when
    /// nothing is there or the system cannot tell.
    /// </summary>
    public static FileIdentity? Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            return OfLinux(path);
        }
        if (OperatingSystem.IsWindows())
        {
            return OfWindows(path);
        }
        return null;
    }

    private static FileIdentity? OfLinux(string path)
    {
        if (Statx.Read(path, Statx.TypeField | Statx.NodeField) is not { } record)
        {
            return null;
        }
        var device = ((ulong)BitConverter.ToUInt32(record, Statx.DeviceMajorOffset) << 32) | BitConverter.ToUInt32(record, Statx.DeviceMinorOffset);
        return new FileIdentity(device, BitConverter.ToUInt64(record, Statx.NodeOffset));
    }

    private static FileIdentity? OfWindows(string path)
    {
        try
        {
            // A folder cannot be opened this way; the caller then falls back on comparing full paths.
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (!GetFileInformationByHandle(handle, out var info))
            {
                return null;
            }
            return new FileIdentity(info.VolumeSerialNumber, ((ulong)info.FileIndexHigh << 32) | info.FileIndexLow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct FileInformation
    {
        public uint Attributes;
        public long CreationTime;
        public long LastAccessTime;
        public long LastWriteTime;
        public uint VolumeSerialNumber;
        public uint SizeHigh;
        public uint SizeLow;
        public uint NumberOfLinks;
        public uint FileIndexHigh;
        public uint FileIndexLow;
    }

    [DllImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetFileInformationByHandle(Microsoft.Win32.SafeHandles.SafeFileHandle handle, out FileInformation information);
}
