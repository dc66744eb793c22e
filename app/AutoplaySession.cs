using Gyrex.Content;
using Gyrex.Content.Autoplay;
using Gyrex.Platform;

namespace Gyrex.App;

/// <summary>Starts the bot for <c>--autoplay</c> and prints a line per finished run.</summary>
internal static class AutoplaySession
{
    public static AutoplayBot Start(Engine engine, GameSceneRefs refs, Tunables tunables, int seed, ReportSession? report)
    {
        var bot = AutoplayBot.Install(engine, refs, tunables, seed);
        RunLog.Install(engine, refs).RunFinished += run =>
            engine.Log.Info($"Autoplay run {bot.Runs.Count}: {run.Mode}, {run.Score} points, {run.Gems} gems, {run.Seconds:F1} s.");
        report?.NoteAutoplay();
        return bot;
    }
}
