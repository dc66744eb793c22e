using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Log;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Prefs;

namespace Gyrex.Bench;

/// <summary>
/// A headless frame of the game scene while the bot plays: ball, ring turned by swipes, thorn
/// waves, pickups, screens. Frames are counted only while a ball is in flight, after a warm-up of
/// several runs. Baseline: the same scene idling on its home screen. The bytes are split by frame
/// phase, and the part the physics library allocates inside its own steps is shown apart.
/// </summary>
public sealed class GameFrameBench : IBenchmark
{
    private const int WarmFrames = 3000;
    private const int MeasuredFrames = 6000;

    /// <summary>
    /// The order matters: each row is charged with the bytes since the previous row's mark, so the
    /// entries have to follow the order in which the engine runs the phases. Measure and the report
    /// loop both pair results with these rows by index.
    /// </summary>
    private static readonly (FramePhase Phase, string Label)[] s_phases =
    [
        (FramePhase.BeginFrame, "clock and bot"),
        (FramePhase.Input, "main-thread queue, input, gestures, UI events"),
        (FramePhase.Physics, "physics steps and contact handlers"),
        (FramePhase.AfterUpdate, "start and update steps"),
        (FramePhase.AfterLateUpdate, "routines, tweens, late steps"),
        (FramePhase.Render, "destruction and rendering"),
        (FramePhase.EndFrame, "end of frame"),
    ];

    public string Name => "game-frame";

    public string Description => "headless frame of the game scene during a run, the bot playing";

    public void Run(BenchReport report)
    {
        var idle = Unrecorded(new GameSession(seed: 3, isPlaying: false));
        var home = Measure(idle, _ => true);
        var playing = Unrecorded(new GameSession(seed: 3, isPlaying: true));
        var run = Measure(playing, s => s.IsBallFlying);
        report.Figure("frame time during a run, median", run.MedianMs, "ms", home.MedianMs, "home screen idle", target: 0.25);
        report.Figure("frame time during a run, 99th percentile", run.P99Ms, "ms", home.P99Ms, "home screen idle");
        report.Figure("bytes allocated per frame during a run", run.BytesPerFrame, "B", home.BytesPerFrame, "home screen idle");
        // The library's own steps are outside the game's hands except through how it is called;
        // everything else on the main thread is the game's and the engine's.
        report.Figure("  game and engine (all but the physics library's)", run.BytesPerFrame - run.LibraryBytesPerFrame, "B", run.BytesPerFrame, "all bytes of the frame", target: 0);
        report.Figure("  the physics library's, inside its steps", run.LibraryBytesPerFrame, "B", run.BytesPerFrame, "all bytes of the frame", target: 8);
        report.Figure("  of which the game's contact handlers", run.HandlerBytesPerFrame, "B", run.BytesPerFrame, "all bytes of the frame");
        report.Figure("  of which putting colliders in place", run.PlacementBytesPerFrame, "B", run.BytesPerFrame, "all bytes of the frame");
        MeasureWithSqlite(report, run);
        report.Note("  (placing is the engine's code; what it allocates is mostly the library's fixtures and shapes of pickups made during play)");
        report.Note("  (sound goes to a silent backend that keeps no record of its calls, as a device would: the record is for tests)");
        report.Note($"frames with any allocation: {run.FramesWithAllocation} of {run.Frames}; runs finished while measuring: {playing.Runs.Runs.Count}");
        var physics = playing.Engine.GetRequiredService<PhysicsWorld>();
        report.Note($"physics steps with continuous collision: {physics.SweptStepCount} of {physics.StepCount}");
        for (var i = 0; i < s_phases.Length; i++)
        {
            report.Note(string.Create(CultureInfo.InvariantCulture, $"  {s_phases[i].Label,-48} {run.PhaseBytes[i] / (double)Math.Max(1, run.Frames),8:0.0} B/frame"));
        }
    }

    // The same play with the game's own preference file, as a player's game keeps it: every coin
    // stores the balance and every new best its score, each write committed before the call returns.
    private static void MeasureWithSqlite(BenchReport report, Timing inMemory)
    {
        var folder = Directory.CreateTempSubdirectory("gyrex-bench-frame-prefs-");
        try
        {
            using var store = (SqlitePreferenceStore)PreferenceStores.Open(folder.FullName, new GameLog());
            var session = Unrecorded(new GameSession(seed: 3, isPlaying: true, prefs: store));
            var run = Measure(session, s => s.IsBallFlying);
            var ownBytes = inMemory.BytesPerFrame - inMemory.LibraryBytesPerFrame;
            report.Figure("  game and engine, preferences in SQLite", run.BytesPerFrame - run.LibraryBytesPerFrame, "B", ownBytes, "preferences in memory", target: 0);
            report.Note(string.Create(CultureInfo.InvariantCulture, $"  (with SQLite: the balance stored at each of its {store.GetInt("GemNumber")} gems, and every new best, over {session.Runs.Runs.Count} finished runs; {(store.IsMemoryOnly ? "the file failed and the store went to memory" : "the file took every write")})"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The silent backend's record of calls grows with every sound; it serves tests that read it,
    // and a game with a sound device has none.
    private static GameSession Unrecorded(GameSession session)
    {
        session.Engine.Service<AudioSystem>().UseBackend(new SilentAudioBackend { MaximumRecordedCalls = 0 });
        return session;
    }

    /// <summary>
    /// The byte figures are averages per counted frame, except PhaseBytes, which holds totals.
    /// Frames is the number actually counted and can be below MeasuredFrames when the attempt limit
    /// is reached.
    /// </summary>
    private sealed record Timing(double MedianMs, double P99Ms, double BytesPerFrame, double LibraryBytesPerFrame, double HandlerBytesPerFrame, double PlacementBytesPerFrame, int FramesWithAllocation, int Frames, long[] PhaseBytes);

    private static Timing Measure(GameSession session, Func<GameSession, bool> counts)
    {
        var marks = new PhaseMark[s_phases.Length];
        for (var i = 0; i < marks.Length; i++)
        {
            // Added last, so it runs after every other system of its phase.
            marks[i] = new PhaseMark();
            session.Engine.AddSystem(s_phases[i].Phase, marks[i]);
        }
        for (var i = 0; i < WarmFrames; i++)
        {
            session.Frame();
        }
        var physics = session.Engine.GetRequiredService<PhysicsWorld>();
        // The arrays are made before the loop, so they add nothing to the frames' bytes.
        var times = new double[MeasuredFrames];
        var phaseBytes = new long[s_phases.Length];
        long bytes = 0;
        long libraryBytes = 0;
        long handlerBytes = 0;
        long placementBytes = 0;
        var withAllocation = 0;
        var n = 0;
        var guard = 0;
        // Skipped frames use up attempts too. The limit is 120,000 frames, so a bot that rarely
        // has a ball in flight cannot keep the loop going for ever.
        while (n < MeasuredFrames && guard++ < MeasuredFrames * 20)
        {
            var isCounted = counts(session);
            var libraryBefore = physics.LibraryAllocatedBytes;
            var handlersBefore = physics.HandlerAllocatedBytes;
            var placementBefore = physics.PlacementAllocatedBytes;
            // Read after the physics counters and just before the clock, so that the difference
            // covers little besides the frame itself.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The test must hold both before and after the frame. A frame in which the ball is
            // launched or dies is therefore left out, with its time and all its bytes.
            if (!isCounted || !counts(session))
            {
                continue;
            }
            times[n++] = elapsed;
            bytes += allocated;
            libraryBytes += physics.LibraryAllocatedBytes - libraryBefore;
            handlerBytes += physics.HandlerAllocatedBytes - handlersBefore;
            placementBytes += physics.PlacementAllocatedBytes - placementBefore;
            withAllocation += allocated > 0 ? 1 : 0;
            // Turns cumulative readings into bytes per phase. With 1000 before the frame and marks
            // at 1100, 1100 and 1400, the first three rows gain 100, 0 and 300. Whatever is
            // allocated after the last mark is in the frame's total but in no row.
            var previous = before;
            for (var i = 0; i < marks.Length; i++)
            {
                phaseBytes[i] += marks[i].AllocatedBytes - previous;
                previous = marks[i].AllocatedBytes;
            }
        }
        // Only the first n entries are filled; sorting the whole array would mix unused zeros into
        // the median. With 6000 counted frames the median is at index 3000 and the 99th percentile
        // at 5940.
        Array.Sort(times, 0, n);
        var frames = Math.Max(1, n);
        return new Timing(times[n / 2], times[Math.Min(n - 1, (int)(n * 0.99))], bytes / (double)frames, libraryBytes / (double)frames, handlerBytes / (double)frames, placementBytes / (double)frames, withAllocation, n, phaseBytes);
    }

    /// <summary>Reads the thread's allocation counter when its phase ends.</summary>
    private sealed class PhaseMark : IFrameSystem
    {
        /// <summary>
        /// Overwritten each frame, so it has to be read before the next one runs.
        /// </summary>
        public long AllocatedBytes { get; private set; }

        /// <summary>
        /// The counter belongs to the calling thread, so the value can be compared with Measure's
        /// own readings only when the phase runs on the thread that called Frame.
        /// </summary>
        public void RunPhase(FramePhase phase) => AllocatedBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
