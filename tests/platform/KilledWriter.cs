using System.Diagnostics;
using System.Globalization;

namespace Gyrex.Platform.Tests;

/// <summary>
/// Starts this assembly as a child that writes in a loop and prints the number of each write once
/// it has returned, reads those numbers until enough are done, then kills the child mid-write.
/// </summary>
public static class KilledWriter
{
    /// <summary>Returns the last write the child reported done before it was killed.</summary>
    public static int Run(string mode, string folder, int writesBeforeKill)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["exec", typeof(ChildProcessEntry).Assembly.Location, mode, folder])
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        var last = -1;
        var deadline = Stopwatch.StartNew();
        while (last < writesBeforeKill && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = child.StandardOutput.ReadLine();
            if (line is null)
            {
                break;
            }
            last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        // Process.Kill is SIGKILL on Unix: no handler, no flush, no clean close; most likely in the middle of the next write.
        child.Kill();
        child.WaitForExit();
        Assert.True(last >= writesBeforeKill, $"writer reported {last}; stderr: {child.StandardError.ReadToEnd()}");
        return last;
    }
}
