using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Bench.Cloud;

/// <summary>
/// The server's own limit for the game's post: pgbench, a real client written in C against the
/// server, running the same statement with the same number of clients and the same protocol
/// (extended, parameters bound each time, as the game's client sends it).
/// </summary>
internal static partial class PgBench
{
    [GeneratedRegex(@"^tps = ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex Throughput();

    /// <summary>Posts per second pgbench reached; null with the reason when it cannot run.</summary>
    public static double? PostsPerSecond(PostgresServer server, string database, int clients, double seconds, string folder, long firstScore, out string problem)
    {
        problem = "";
        if (PostgresServer.FindInstallation(out var reason) is not { } bin || !File.Exists(Path.Combine(bin, "pgbench")))
        {
            problem = reason.Length > 0 ? reason : "pgbench is not installed";
            return null;
        }
        // Every measured part starts from clean tables and a clean log, so none pays for the writes of the one before.
        server.Execute("VACUUM gyrex_board_entries, gyrex_devices, gyrex_board_counts", database);
        server.Execute("CHECKPOINT");
        var script = Path.Combine(folder, "post.sql");
        File.WriteAllText(script, BenchDevices.PgBenchScript);
        var info = new ProcessStartInfo(Path.Combine(bin, "pgbench"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["-n", "-M", "extended", "-D", "score=" + firstScore.ToString(CultureInfo.InvariantCulture), "-c", Number(clients), "-j", Number(Math.Min(clients, Environment.ProcessorCount)),
            "-T", Number((int)Math.Ceiling(seconds)), "-f", script, "-h", "127.0.0.1", "-p", Number(server.Port), "-U", PostgresServer.User, database])
        {
            info.ArgumentList.Add(arg);
        }
        // Through the environment, so the password is on no command line.
        info.Environment["PGPASSWORD"] = server.Password;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0 || Throughput().Match(output.Result) is not { Success: true } tps)
        {
            problem = $"pgbench failed ({process.ExitCode}): {errors.Result.Trim()}";
            return null;
        }
        return double.Parse(tps.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
