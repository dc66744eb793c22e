/*
 * Opens the raylib window with the size, mute, frame and screenshot settings from the app options,
 * and hands its result back to the caller through exitCode.
 */
using Gyrex.Platform;
using Gyrex.Platform.Raylib;

namespace Gyrex.App;

internal static partial class Program
{
    static partial void RunWindowed(Engine engine, AppOptions options, ref int? exitCode)
    {
        exitCode = RaylibWindow.Run(engine, new RaylibWindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            IsMuted = options.IsMuted,
            Frames = options.Frames,
            Screenshots = [.. options.Screenshots.Select(static s => (s.Frame, s.Path))],
        });
    }
}
