/*
 * Measures how much a large leaderboard adds to the memory of one game process. Run prepares two
 * boards on the same backend, has a client create the tables of both, fills just one, then plays
 * the same headless game against each in turn. PeakMegabytes starts that game as a child process,
 * samples its memory from /proc until it exits, then reads the game's log to prove the board was
 * really received. The steps depend on their order: tables before filling, filling before playing,
 * and the server and temporary folder are removed only after both games have ended.
 */
using System.Diagnostics;
using System.Globalization;
using Gyrex.Bench.Cloud;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Cloud.Postgres;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Bench;

/// <summary>
/// A game's memory beside a board that has grown: the built app, headless with the bot playing
/// (it posts its bests and reads both boards), run once on an empty board and once on a board of
/// --entries other devices (1,000,000), on the benchmark's own PostgreSQL server or, with
/// --backend sqlite, on a file. The figure is the process's peak resident memory. Ends with the
/// line "rss_empty_mb=… rss_full_mb=… entries=…". Build the app first (dotnet build app -c Release).
/// </summary>
public sealed class BoardMemoryBench : IBenchmark
{
    public string Name => "board-memory";

    public string Description => "a game's peak memory on an empty board and on a board of a million entries";

    public void Run(BenchReport report)
    {
        // A missing, zero or non-numeric option falls back to the default, so entries and frames
        // are at least 1.
        var entries = report.IntOption("entries", 1_000_000);
        var frames = report.IntOption("frames", 1800);
        var backend = report.Options.GetValueOrDefault("backend", "postgres");
        if (GameAutoplayBench.FindApp() is not { } app)
        {
            report.Note("the app is not built (dotnet build app -c Release); skipped");
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            report.Note("the peak memory of a process is read from /proc; skipped");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-bench", "memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PostgresServer? server = null;
        try
        {
            (string Address, Action Fill) Board(string name)
            {
                if (backend == "sqlite")
                {
                    var file = Path.Combine(folder, name + ".sqlite");
                    return ("sqlite:" + file, () => BoardFiller.FillSqlite(file, entries));
                }
                // Started on the first PostgreSQL board and shared by the second, each with its
                // own database. Any backend value other than "sqlite" ends up here.
                server ??= PostgresServer.Start();
                var database = server.CreateDatabase();
                var admin = server.AdminConnectionString(database);
                return (server.Address(database), () => BoardFiller.FillPostgres(admin, entries));
            }
            var empty = Board("empty");
            var full = Board("full");
            MakeTables(empty.Address, folder);
            MakeTables(full.Address, folder);
            full.Fill();
            // Each run gets its own data folder, so the log lines counted afterwards belong to
            // that run alone.
            var emptyMb = PeakMegabytes(app, empty.Address, frames, Path.Combine(folder, "game-empty"), out var emptyReads, out var emptyShown);
            var fullMb = PeakMegabytes(app, full.Address, frames, Path.Combine(folder, "game-full"), out var fullReads, out var fullShown);
            report.Note($"board reads the game received: {emptyReads} on the empty board ({emptyShown} entries logged), {fullReads} on the full one ({fullShown} entries logged)");
            report.Figure($"{backend}: a game's peak memory, board of {entries:N0}", fullMb, "MB", emptyMb, "the same on an empty board");
            // With 110 MB empty and 131.5 MB full the difference is 21.5, which prints as missed
            // by 1.5 MB.
            report.Note(fullMb - emptyMb <= 20
                ? "target (within 20 MB of the same game on an empty board): met"
                : string.Create(CultureInfo.InvariantCulture, $"target (within 20 MB of the same game on an empty board): MISSED by {fullMb - emptyMb - 20:0.#} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss_empty_mb={emptyMb:0.#} rss_full_mb={fullMb:0.#} entries={entries}"));
        }
        finally
        {
            // Null when SQLite was used or the server failed to start.
            server?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void MakeTables(string address, string folder)
    {
        var backends = new CloudBackends();
        backends.Register(CloudAddress.PostgresScheme, static (a, l) => new PostgresCloudBackend(a, l));
        using var client = CloudServices.OpenDirect(CloudAddress.Parse(address, folder), backends, new GameLog());
        // The start-up check is run for its effect on the database: the filler's inserts and
        // updates rely on the tables it leaves behind.
        if (client.CheckStartupAsync().GetAwaiter().GetResult() != CloudStatus.Available)
        {
            throw new InvalidOperationException($"The database did not open: {client.UnavailableReason}");
        }
    }

    /// <summary>The game's peak resident memory over a run, read from the system while it plays.</summary>
    private static double PeakMegabytes(string app, string address, int frames, string dataFolder, out int reads, out int shown)
    {
        Directory.CreateDirectory(dataFolder);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Seed and frame count are the same for both runs, leaving the board as the intended
        // difference.
        foreach (var arg in (string[])[app, "--headless", "--autoplay", "--seed", "5", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataFolder, "--log-level", "debug"])
        {
            info.ArgumentList.Add(arg);
        }
        // Through the environment, so the password is on no command line.
        info.Environment["GYREX_DATABASE_URL"] = address;
        using var process = Process.Start(info)!;
        // The output is discarded, but it must be read: a full pipe would block the game and the
        // wait below would never end.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var peakKb = 0L;
        var status = $"/proc/{process.Id.ToString(CultureInfo.InvariantCulture)}/status";
        // The wait is both the sampling interval and the end test. VmHWM is a high-water mark kept
        // by the kernel, so a peak between two samples still shows in the next one; only growth
        // after the last sample is missed.
        while (!process.WaitForExit(50))
        {
            try
            {
                var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                // A process that has exited but is not yet reaped has a status file without this
                // line.
                if (line is not null)
                {
                    // "VmHWM:   123456 kB" yields 123456, returned at the end as about 120.6 MB.
                    peakKb = Math.Max(peakKb, long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
                }
            }
            catch (IOException)
            {
                // The process ended between the look and the read.
            }
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The game exited with {process.ExitCode.ToString(CultureInfo.InvariantCulture)}.");
        }
        // A run that never read its board would measure nothing.
        var log = File.ReadAllLines(Path.Combine(dataFolder, "gyrex.log"));
        if (!log.Any(static l => l.Contains("Received values for Leaders.", StringComparison.Ordinal)))
        {
            // Quotes up to five log lines that do not contain "info", as those are likelier to
            // tell the cause.
            throw new InvalidOperationException("The game never received its board: " + string.Join(" | ", log.Where(static l => !l.Contains("info", StringComparison.Ordinal)).Take(5)));
        }
        // Both counts match the game's log wording exactly, so rewording those messages there
        // breaks this benchmark.
        reads = log.Count(static l => l.Contains("Received values for Leaders.", StringComparison.Ordinal));
        shown = log.Count(static l => l.Contains("Leaders entry : ", StringComparison.Ordinal));
        return peakKb / 1024.0;
    }
}
