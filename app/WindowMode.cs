using Gyrex.App.Demo;
using Gyrex.Platform;
using Gyrex.Platform.Raylib;

namespace Gyrex.App;

internal static partial class Program
{
    /// <summary>Until the game's own scene exists, the app opens the demonstration.</summary>
    static partial void BuildScene(Engine engine, AppOptions options)
    {
        DemoScene.Build(engine);
        UiSample.Install(engine);
    }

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
