using Gyrex.Content;
using Gyrex.Content.Autoplay;
using Gyrex.Platform;
using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>
/// Measures every frame (wall time and bytes allocated on the main thread) and writes the JSON
/// report for <c>--report PATH</c> when the process exits, however the session ended.
/// </summary>
internal sealed class ReportSession
{
    // Ten seconds at 60 frames a second: scene build, first JIT and the first run's start are not steady state.
    private const int WarmupFrames = 600;

    private readonly Engine _engine;
    private readonly RunLog _runs;
    private readonly FrameStats _stats;
    private readonly string _path;
    private int _isWritten;
    private bool _isWrittenWell;

    private ReportSession(Engine engine, RunLog runs, string path, long? frames)
    {
        _engine = engine;
        _runs = runs;
        _path = path;
        var capacity = (int)Math.Clamp(frames ?? 60L * 60 * 60, 1, 4_000_000);
        _stats = new FrameStats(capacity, WarmupFrames);
    }

    public static ReportSession Start(Engine engine, GameSceneRefs refs, string path, long? frames)
    {
        var session = new ReportSession(engine, RunLog.Install(engine, refs), path, frames);
        engine.AddSystem(FramePhase.BeginFrame, new Hook(session._stats.BeginFrame));
        engine.AddSystem(FramePhase.EndFrame, new Hook(session._stats.EndFrame));
        engine.SetService(session);
        // Main writes the report when the session ends; this catches an exit that skips Main's end.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => session.Write();
        return session;
    }

    public void NoteAutoplay() => _engine.Log.Info($"The session report goes to {Path.GetFullPath(_path)}.");

    /// <summary>Writes the report once; false, with an error line, when it could not be written.</summary>
    public bool Write()
    {
        if (Interlocked.Exchange(ref _isWritten, 1) == 1)
        {
            return _isWrittenWell;
        }
        try
        {
            var collections = new int[GC.MaxGeneration + 1];
            for (var g = 0; g < collections.Length; g++)
            {
                collections[g] = GC.CollectionCount(g);
            }
            var json = RunReport.ToJson(_engine.Time.FrameCount, _runs.Runs, _stats.Summarise(), collections, AppVersion.Text);
            RunReport.Write(_path, json);
            Console.WriteLine(SingleLine.Of($"gyrex: report written to {Path.GetFullPath(_path)}"));
            _isWrittenWell = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"The report could not be written to {_path}: {e.Message}");
        }
        return _isWrittenWell;
    }

    private sealed class Hook(Action action) : IFrameSystem
    {
        public void RunPhase(FramePhase phase) => action();
    }
}
