using System.Diagnostics;

namespace Gyrex.Tests.Support;

/// <summary>
/// A filesystem of its own, a few hundred KiB in memory, that a test can fill to the last byte
/// or turn read-only: what a full disk or a read-only medium does to the game, for real. Needs
/// Linux and root (it mounts a tmpfs); elsewhere the tests that use it are skipped with the reason.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private static readonly Lazy<string?> s_unavailableReason = new(ProbeMount);

    private TinyDisk(string folder) => Folder = folder;

    /// <summary>The mount point; everything in it lives on the tiny filesystem.</summary>
    public string Folder { get; }

    public static bool IsAvailable(out string reason)
    {
        reason = s_unavailableReason.Value ?? "";
        return s_unavailableReason.Value is null;
    }

    public static TinyDisk Mount(int kibibytes = 1024)
    {
        var folder = TempFolder.Create("tiny-disk");
        Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k,mode=0777", "tmpfs", folder);
        return new TinyDisk(folder);
    }

    /// <summary>Writes a filler file until the filesystem refuses another byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Folder, ".filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in (int[])[65536, 4096, 1])
        {
            var chunk = new byte[size];
            try
            {
                while (true)
                {
                    filler.Write(chunk);
                }
            }
            catch (IOException)
            {
                // Full at this chunk size; smaller chunks take what is left of a page.
            }
        }
    }

    /// <summary>Removes the filler, so the next start finds space again.</summary>
    public void Free() => File.Delete(Path.Combine(Folder, ".filler"));

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Folder);

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Folder);
        }
        catch (InvalidOperationException)
        {
            // A mount left behind in the temporary folder is harmless and gone at the next boot.
        }
        TempFolder.Delete(Folder);
    }

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tiny filesystem needs Linux (tmpfs)";
        }
        if (!Environment.IsPrivilegedProcess)
        {
            return "a tiny filesystem needs root to mount a tmpfs";
        }
        try
        {
            Mount(64).Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"a tmpfs cannot be mounted here: {e.Message}";
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
        }
    }
}
