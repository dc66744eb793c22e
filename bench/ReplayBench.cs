using System.Diagnostics;
using System.Globalization;
using Gyrex.Content.Replay;
using Gyrex.Game.Replay;
using Gyrex.Platform;
using Gyrex.Platform.Cloud;

namespace Gyrex.Bench;

/// <summary>
/// Replays: how many a core verifies per second (read, checked, played again in a fresh engine
/// and compared), beside the same runs only played headless from their decoded frames; the same
/// with every core busy; what recording costs a frame of play, in time and bytes; and the size
/// of a minute of play, at the headless fixed frame time and at a window's uneven one.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    public string Description => "replays verified per second per core, recording's cost per frame, replay bytes per minute";

    public void Run(BenchReport report)
    {
        var runs = report.IntOption("runs", 8);
        var replays = Record(runs, jitter: false);
        var minutes = replays.Sum(static r => r.Seconds) / 60.0;
        var bytes = replays.Select(ReplayCodec.Write).ToList();
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"{replays.Count} bot runs, {minutes * 60:0} s of play, scores {string.Join(" ", replays.Select(static r => r.Score))}"));

        // Warm both paths once, then interleave them so a busy machine weighs on both alike.
        _ = ReplayPlayer.Play(replays[0]);
        _ = ReplayVerifier.Verify(bytes[0], replays[0].Score);
        double playSeconds = 0, verifySeconds = 0;
        for (var i = 0; i < replays.Count; i++)
        {
            var sw = Stopwatch.StartNew();
            _ = ReplayPlayer.Play(replays[i]);
            playSeconds += sw.Elapsed.TotalSeconds;
            sw.Restart();
            var verdict = ReplayVerifier.Verify(bytes[i], replays[i].Score);
            verifySeconds += sw.Elapsed.TotalSeconds;
            if (!verdict.IsVerified)
            {
                report.Note($"run {i} was not verified: {verdict}");
            }
        }
        var verifiedPerSecond = minutes / verifySeconds;
        var playedPerSecond = minutes / playSeconds;
        report.Figure("one-minute replays verified per second, one core", verifiedPerSecond, "/s", playedPerSecond, "played headless, no checks");
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"verified/played: {verifiedPerSecond / playedPerSecond:0.###} (target >= 0.8: {(verifiedPerSecond / playedPerSecond >= 0.8 ? "met" : "MISSED")})"));

        var workers = report.IntOption("workers", Environment.ProcessorCount);
        var all = Stopwatch.StartNew();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            for (var i = w; i < replays.Count * workers; i += workers)
            {
                _ = ReplayVerifier.Verify(bytes[i % replays.Count], replays[i % replays.Count].Score);
            }
        });
        var perCoreBusy = minutes * workers / all.Elapsed.TotalSeconds / workers;
        report.Figure($"  the same per thread, {workers} threads of one process", perCoreBusy, "/s", verifiedPerSecond, "one core alone");

        if (GameAutoplayBench.FindApp() is { } app)
        {
            var perProcess = VerifyWithProcesses(app, bytes, replays, workers, minutes);
            report.Figure($"  the same per worker, --verify-scores --workers {workers}", perProcess, "/s", verifiedPerSecond, "one core alone");
            report.Note("  (worker processes, each started and warmed within the time; the physics library's collision switch is one per process, so threads of one process take turns)");
        }
        else
        {
            report.Note("the verifier's worker processes were not measured: build app with -c Release first");
        }

        // Recording: the recorder's own work in a frame, against the whole frame of play it rode on.
        var (frameNs, recordNs, recordBytes) = MeasureRecording(Math.Max(4, runs / 2));
        report.Figure("recording: time per frame of play", recordNs, "ns", frameNs, "the frame it was part of", target: frameNs * 0.02);
        report.Figure("recording: bytes allocated per frame, steady", recordBytes, "B", 0, "none", target: 0);

        var perMinute = bytes.Sum(static b => b.Length) / minutes;
        var jittered = Record(Math.Max(2, runs / 2), jitter: true);
        var jitterPerMinute = jittered.Sum(static r => ReplayCodec.Write(r).Length) / (jittered.Sum(static r => r.Seconds) / 60.0);
        report.Figure("replay size per minute of play, uneven frames", jitterPerMinute, "B", perMinute, "fixed 1/60 s frames", target: 8 * 1024);
    }

    /// <summary>
    /// The operator's verifier with <paramref name="workers"/> worker processes on a file holding
    /// forty submissions per worker: minutes of play verified per second per worker, start-up included.
    /// </summary>
    private static double VerifyWithProcesses(string app, List<byte[]> bytes, List<RunReplay> replays, int workers, double minutesOfAll)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"gyrex-bench-verify-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "cloud.sqlite");
            var count = workers * 40;
            using var backend = new SqliteCloudBackend(file);
            backend.Open();
            for (var i = 0; i < count; i++)
            {
                var device = $"bench-{i}";
                backend.SubmitScore(new ScorePost("Leaders", device, (device + new string('s', 40))[..40], replays[i % replays.Count].Score, "Bench", "01/02/2026"), bytes[i % bytes.Count]);
            }
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { app, "--verify-scores", "--workers", workers.ToString(CultureInfo.InvariantCulture), "--database", "sqlite:" + file, "--data-dir", folder, "--log-level", "warning" })
            {
                start.ArgumentList.Add(a);
            }
            var clock = Stopwatch.StartNew();
            using var verifier = Process.Start(start)!;
            verifier.OutputDataReceived += (_, _) => { };
            verifier.ErrorDataReceived += (_, _) => { };
            verifier.BeginOutputReadLine();
            verifier.BeginErrorReadLine();
            while (backend.Counts().Waiting > 0 && clock.Elapsed < TimeSpan.FromMinutes(10))
            {
                Thread.Sleep(20);
            }
            var seconds = clock.Elapsed.TotalSeconds;
            using (var term = Process.Start("kill", ["-s", "TERM", verifier.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                term.WaitForExit();
            }
            if (!verifier.WaitForExit(60_000))
            {
                verifier.Kill(entireProcessTree: true);
            }
            var minutes = minutesOfAll / replays.Count * count;
            return minutes / seconds / workers;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Bot runs with the recorder on, and their replays.</summary>
    private static List<RunReplay> Record(int runs, bool jitter)
    {
        var session = new GameSession(seed: 11, isPlaying: true);
        var recorder = GameReplays.Record(session.Engine);
        List<RunReplay> replays = [];
        recorder.Recorded += replays.Add;
        var random = new Random(4);
        for (var guard = 0; replays.Count < runs && guard < 60 * 60 * 60; guard++)
        {
            session.Engine.Frame(jitter ? (random.Next(20) == 0 ? 0.05 : 1.0 / 60.0 + ((random.NextDouble() - 0.5) * 0.004)) : GameSession.FrameSeconds);
        }
        return replays;
    }

    /// <summary>
    /// The recorder's part of a frame of play, measured on its own right after each frame (the
    /// same work, a frame's time and turn stored, with what the frame left in the caches), against
    /// the frame; its bytes from the third run on, once its buffers have grown to a run's length.
    /// The extra frames it stores make these runs' replays no use, so they are dropped.
    /// </summary>
    private static (double FrameNs, double RecordNs, double BytesPerFrame) MeasureRecording(int runs)
    {
        const int Repeats = 16;
        var session = new GameSession(seed: 12, isPlaying: true);
        var recorder = GameReplays.Record(session.Engine);
        var ended = 0;
        recorder.Recorded += _ => ended++;
        var system = (IFrameSystem)recorder;
        long frameTicks = 0, recordTicks = 0, bytes = 0, frames = 0, steadyFrames = 0;
        for (var guard = 0; ended < runs && guard < 60 * 60 * 60; guard++)
        {
            var isFlying = session.IsBallFlying;
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            var end = Stopwatch.GetTimestamp();
            if (!isFlying || !session.IsBallFlying)
            {
                continue;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var r0 = Stopwatch.GetTimestamp();
            for (var k = 0; k < Repeats; k++)
            {
                system.RunPhase(FramePhase.Physics);
            }
            var r1 = Stopwatch.GetTimestamp();
            if (ended >= 2)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steadyFrames++;
            }
            recordTicks += (r1 - r0) / Repeats;
            frameTicks += end - start;
            frames++;
        }
        frames = Math.Max(1, frames);
        return (frameTicks * 1e9 / Stopwatch.Frequency / frames, recordTicks * 1e9 / Stopwatch.Frequency / frames, bytes / (double)Math.Max(1, steadyFrames * Repeats));
    }
}
