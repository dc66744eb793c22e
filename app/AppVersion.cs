using System.Reflection;

namespace Gyrex.App;

/// <summary>The game's version, as the build stamped it from the one Version property of the repository.</summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints and the log's first line begins with.</summary>
    public static string Banner => $"Gyrex {Text}";
}
