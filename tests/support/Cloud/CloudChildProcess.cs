using System.Diagnostics;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// A second process writing to the database, for the tests of changes made elsewhere: the test
/// assembly starts itself with "cloud-set ADDRESS PATH JSON" and the child stores the value.
/// </summary>
public static class CloudChildProcess
{
    public const string Command = "cloud-set";

    /// <summary>Runs the child's side; returns the exit code, or null when the arguments are not ours.</summary>
    public static int? TryRun(string[] args, CloudBackends backends)
    {
        if (args.Length != 4 || args[0] != Command)
        {
            return null;
        }
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        using var client = CloudServices.OpenDirect(CloudAddress.Parse(args[1], Path.GetTempPath()), backends, log);
        var write = client.GetReference(args[2]).SetValueAsync(CloudTree.ToValue(CloudTree.FromJson(args[3])));
        return write.Wait(TimeSpan.FromSeconds(30)) ? 0 : 3;
    }

    /// <summary>Starts <paramref name="assembly"/> as the child and waits for it to finish.</summary>
    public static void Set(string assembly, string address, string path, string json)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["exec", assembly, Command, address, path, json])
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(60_000))
        {
            child.Kill();
            throw new TimeoutException("The writing process did not finish within a minute.");
        }
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"The writing process exited with {child.ExitCode}: {output.Result}{errors.Result}");
        }
    }
}
