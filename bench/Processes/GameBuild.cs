namespace Gyrex.Bench;

/// <summary>Where the game's executable assembly is: the <c>--game</c> option, else the app's build beside this bench's.</summary>
internal static class GameBuild
{
    public static string? Find(BenchReport report, string option = "game")
    {
        if (report.Options.TryGetValue(option, out var given))
        {
            return File.Exists(given) ? Path.GetFullPath(given) : null;
        }
        if (option != "game")
        {
            return null;
        }
        // bench/bin/<Configuration>/<framework>/ -> app/bin/<Configuration>/<framework>/gyrex.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name;
        var root = here.Parent?.Parent?.Parent?.Parent?.FullName;
        if (root is null || configuration is null)
        {
            return null;
        }
        var dll = Path.Combine(root, "app", "bin", configuration, framework, "gyrex.dll");
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>
    /// The built game for a benchmark that opens its window: null, with the reason noted as a
    /// skip, when there is no display or no build.
    /// </summary>
    public static string? FindForWindow(BenchReport report)
    {
        if (!Gyrex.Platform.Raylib.RaylibWindow.HasDisplay())
        {
            report.Note("skipped: " + Gyrex.Platform.Raylib.RaylibWindow.NoDisplayMessage);
            return null;
        }
        if (Find(report) is not { } game)
        {
            report.Note("skipped: " + Missing);
            return null;
        }
        return game;
    }

    public const string Missing = "the game's gyrex.dll was not found; build it first (dotnet build app -c Release) or name it with --game PATH";
}
