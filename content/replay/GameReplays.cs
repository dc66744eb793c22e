using Gyrex.Game.Replay;
using Gyrex.Platform;

namespace Gyrex.Content.Replay;

/// <summary>The game's runs recorded under this build's name.</summary>
public static class GameReplays
{
    public static ReplayRecorder Record(Engine engine)
    {
        ReplayBuild.Prepare();
        return ReplayRecorder.Install(engine, () => ReplayBuild.Current);
    }
}
