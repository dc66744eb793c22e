/*
 * Measures one engine frame under load and compares it with a hand-written loop. Run times an
 * engine with an empty scene, fills the scene of a second engine, times that one, then times the
 * plain loop. MeasureFrames and MeasurePlainLoop share a pattern: unmeasured warm-up frames, then
 * frames timed one by one, with the thread's allocation counter read around the whole loop. Both
 * hand their samples to Summarise, so their Timing values can be compared field by field.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;

namespace Gyrex.Bench;

/// <summary>
/// A headless frame of 1,000 objects, each with an updating component, a running routine and a
/// running tween. Baseline: the same work written as a plain loop (one virtual call, one iterator
/// step and one lerp per object) with no engine around it.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Objects = 1000;
    /// <summary>
    /// At 60 frames per second the warm-up is 10 s of simulated time and the measured part 50 s.
    /// </summary>
    private const int WarmFrames = 600;
    private const int MeasuredFrames = 3000;

    public string Name => "frame";

    public string Description => $"headless frame, {Objects} objects each with an update, a routine and a tween";

    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void Start() => StartRoutine(Pulse());

        protected internal override void Update() => Angle += 90f * Engine.Time.DeltaTime;

        private IEnumerator Pulse()
        {
            // One wait object reused, as a careful game would; yielding it again restarts it.
            var wait = new WaitSeconds(0.25f, isUnscaled: false);
            while (true)
            {
                Angle -= 1f;
                yield return wait;
                yield return null;
            }
        }
    }

    public void Run(BenchReport report)
    {
        var engine = new Engine(new EngineOptions { Log = new GameLog(), Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "gyrex-bench") });
        // Measured before the spinners exist, and on an engine of its own, so this timing holds
        // only the cost of a frame with nothing in the scene.
        var empty = MeasureFrames(new Engine(new EngineOptions { Log = new GameLog(), DataFolder = engine.Device.DataFolder }));
        // The scope closes before the frames are measured, so the deferral covers only the
        // building of the scene.
        using (engine.Scene.DeferLifecycle())
        {
            for (var i = 0; i < Objects; i++)
            {
                var obj = engine.Scene.CreateObject("spinner " + i);
                obj.AddComponent<Spinner>();
                // Durations run from 0.5 s (i = 0) to 1.1 s (i = 6) and start again at i = 7, so
                // the tweens do not all turn round on the same frame. The ping-pong loop keeps
                // them running to the end of the measurement, which the count check below relies
                // on.
                engine.Tweens.ScaleTo(obj, new Vector3(1.5f), 0.5f + i % 7 * 0.1f).SetLoopPingPong();
            }
        }
        var full = MeasureFrames(engine);
        // A lower or higher count means the measured frames did not carry the intended load. The
        // figures are still reported, with this note beside them.
        if (engine.Tweens.ActiveCount != Objects || engine.Routines.Count != Objects)
        {
            report.Note($"warning: {engine.Tweens.ActiveCount} tweens and {engine.Routines.Count} routines were running, expected {Objects} each");
        }
        var plain = MeasurePlainLoop();

        report.Figure("frame time, median", full.MedianMs, "ms", plain.MedianMs, "plain loop of the same work", target: 0.5);
        report.Figure("frame time, mean", full.MeanMs, "ms", plain.MeanMs, "plain loop of the same work", target: 0.5);
        // The tail is set against the empty scene, not the plain loop, to show what the objects
        // add to the slowest frames.
        report.Figure("frame time, 99th percentile", full.P99Ms, "ms", empty.P99Ms, "empty scene frame");
        report.Figure("bytes allocated per frame", full.BytesPerFrame, "B", plain.BytesPerFrame, "plain loop of the same work", target: 0);
    }

    private readonly record struct Timing(double MedianMs, double MeanMs, double P99Ms, double BytesPerFrame);

    private static Timing MeasureFrames(Engine engine)
    {
        // A fixed step makes simulated time independent of how fast the machine runs the loop.
        const double dt = 1.0 / 60.0;
        for (var i = 0; i < WarmFrames; i++)
        {
            engine.Frame(dt);
        }
        // Allocated before the counter is read, so the array does not show up in the bytes per
        // frame.
        var samples = new double[MeasuredFrames];
        // Clears garbage left by set-up and warm-up, so that collecting it is less likely to land
        // inside a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Timestamps, not a Stopwatch object: the measurement itself must not allocate.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var first = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(dt);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var totalMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return Summarise(samples, totalMs, bytes);
    }

    private static Timing Summarise(double[] samples, double totalMs, long bytes)
    {
        // Sorts the caller's array in place, since the median and percentile are read by position.
        // With 3000 samples they are at indices 1500 and 2970. The mean comes from totalMs
        // instead, so it also includes the small cost of taking the timestamps between frames.
        Array.Sort(samples);
        return new Timing(samples[samples.Length / 2], totalMs / samples.Length, samples[(int)(samples.Length * 0.99)], bytes / (double)samples.Length);
    }

    /// <summary>
    /// The items are held as this base type so that Step is a virtual call, like the engine's call
    /// to Update.
    /// </summary>
    private abstract class PlainBase
    {
        public abstract void Step(float dt);
    }

    private sealed class PlainSpinner : PlainBase
    {
        public float Angle;
        public float Scale = 1f;
        public float Elapsed;
        /// <summary>
        /// Set after construction, because the iterator needs the spinner it works on.
        /// </summary>
        public IEnumerator? Routine;

        public override void Step(float dt) => Angle += 90f * dt;
    }

    private static IEnumerator PlainRoutine(PlainSpinner s)
    {
        // Never finishes, so MoveNext can be called every frame without checking its result.
        while (true)
        {
            s.Angle -= 1f;
            yield return null;
        }
    }

    private static Timing MeasurePlainLoop()
    {
        var items = new PlainBase[Objects];
        for (var i = 0; i < Objects; i++)
        {
            var s = new PlainSpinner();
            s.Routine = PlainRoutine(s);
            items[i] = s;
        }
        const float dt = 1f / 60f;
        void Frame()
        {
            foreach (var item in items)
            {
                item.Step(dt);
            }
            foreach (PlainSpinner s in items)
            {
                s.Routine!.MoveNext();
                // Elapsed wraps within 0 to 1 s, so Scale climbs from 1 towards 1.5 and drops
                // back: at 0.5 s it is 1.25. One lerp per object stands in for the tween.
                s.Elapsed = (s.Elapsed + dt) % 1f;
                s.Scale = 1f + 0.5f * s.Elapsed;
            }
        }
        for (var i = 0; i < WarmFrames; i++)
        {
            Frame();
        }
        var samples = new double[MeasuredFrames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var first = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var totalMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        // The counter is read while the arguments are evaluated, before Summarise starts, so
        // sorting is not counted.
        return Summarise(samples, totalMs, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }
}
