using System.Diagnostics;
using Gyrex.Platform.Raylib;
using Raylib_cs;

namespace Gyrex.Bench;

/// <summary>
/// The bare raylib programs the process benchmarks compare the game with, run as a child of the
/// bench so that each starts as the game does, from exec: "hello" opens a window, shows one frame
/// with a line of text and says so on standard output; "loop SECONDS" clears a window at 60
/// frames per second, paced by the game's own pacer, for that long.
/// </summary>
internal static class BareWindowChild
{
    public const string Command = "--bare-window";

    /// <summary>The line a child writes once its first frame is on screen; the game's log line ends the same way.</summary>
    public const string FirstFrameMark = "First frame shown";

    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "bare window");
        try
        {
            if (args is ["hello"])
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(5, 5, 12, 255));
                Raylib.DrawText("hello", 200, 460, 40, Color.White);
                Raylib.EndDrawing();
                Console.WriteLine(FirstFrameMark);
                return 0;
            }
            if (args is ["loop", var text] && double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            {
                Raylib.SetTargetFPS(0);
                var pacer = new FramePacer(60);
                var watch = Stopwatch.StartNew();
                Console.WriteLine(FirstFrameMark);
                while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Color(5, 5, 12, 255));
                    Raylib.EndDrawing();
                    pacer.Wait();
                }
                return 0;
            }
            Console.Error.WriteLine($"usage: {Command} hello | loop SECONDS");
            return 2;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
