namespace Gyrex.Platform.Log;

public enum LogLevel
{
    /// <summary>What a developer follows (every bounce, every ad callback, start-up steps); off unless asked for.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
