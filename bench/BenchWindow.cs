using System.Diagnostics;
using Gyrex.Platform.Raylib;
using Raylib_cs;

namespace Gyrex.Bench;

/// <summary>The window the drawing benchmarks measure in, and the timing of one frame drawn into it.</summary>
internal static class BenchWindow
{
    /// <summary>Runs <paramref name="measure"/> with a 540×960 window open; without a display, notes why and skips.</summary>
    public static void Run(BenchReport report, string title, Action measure)
    {
        if (!RaylibWindow.HasDisplay())
        {
            report.Note("skipped: " + RaylibWindow.NoDisplayMessage);
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, title);
        try
        {
            measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Submission time (ms) and the time including the buffer swap (ms) of one frame.</summary>
    public static (double Submit, double Full) Frame(RaylibDrawSurface surface, Action draw)
    {
        var t0 = Stopwatch.GetTimestamp();
        surface.BeginFrame();
        draw();
        surface.EndFrame();
        Raylib.BeginDrawing();
        surface.Present();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
    }
}
