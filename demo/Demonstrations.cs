using Gyrex.Platform;

namespace Gyrex.Demo;

/// <summary>The demonstrations the command line can open in place of the game.</summary>
public static class Demonstrations
{
    /// <summary>
    /// field: the ring and ball of the engine, with the widget sample on F2 and the library tour on
    /// F3; ui: the same with the widget sample open; zolt: the library tour, open and touring.
    /// </summary>
    public static void Open(Engine engine, string name)
    {
        if (name == "zolt")
        {
            ZoltDemo.Install(engine, isTouring: true);
            return;
        }
        engine.LoadScene(_ => DemoScene.Build(engine));
        var sample = UiSample.Install(engine);
        sample.SetActive(name == "ui");
        ZoltDemo.Install(engine, isTouring: false);
    }
}
