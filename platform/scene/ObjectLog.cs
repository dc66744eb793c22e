using Gyrex.Platform.Log;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Log lines about a scene object, named by it: the log itself knows only names, so it sits below
/// the scene and any thread can write to it.
/// </summary>
public static class ObjectLog
{
    public static void Debug(this GameLog log, string message, GameObject? context) => log.Write(LogLevel.Debug, message, context?.Name);

    public static void Info(this GameLog log, string message, GameObject? context) => log.Write(LogLevel.Info, message, context?.Name);

    public static void Warning(this GameLog log, string message, GameObject? context) => log.Write(LogLevel.Warning, message, context?.Name);

    public static void Error(this GameLog log, string message, GameObject? context) => log.Write(LogLevel.Error, message, context?.Name);
}
