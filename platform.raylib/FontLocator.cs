using System.Diagnostics;

namespace Gyrex.Platform.Raylib;

/// <summary>Finds the TrueType files the game draws text with; nothing is shipped with the game.</summary>
public static class FontLocator
{
    /// <summary>Overrides the main font with a file path.</summary>
    public const string FontVariable = "GYREX_FONT";

    /// <summary>Overrides the fallback used for characters the main font lacks (CJK).</summary>
    public const string FallbackFontVariable = "GYREX_FALLBACK_FONT";

    private static readonly string[] s_mainCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] s_fallbackCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/truetype/takao-gothic/TakaoPGothic.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "C:\\Windows\\Fonts\\msgothic.ttc",
        "C:\\Windows\\Fonts\\YuGothM.ttc",
    ];

    // Emoji in one colour: the atlas holds coverage glyphs, not the colour bitmaps of a colour emoji font.
    private static readonly string[] s_symbolCandidates =
    [
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/truetype/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        "C:\\Windows\\Fonts\\seguisym.ttf",
    ];

    public static string FallbackNames => "Droid Sans Fallback, Noto Sans CJK, IPA Gothic, Takao, VL Gothic, WenQuanYi";

    public static string SymbolNames => "Symbola, Noto Emoji";

    /// <summary>A one-colour font with emoji and symbols (for players' names), or null when none is installed.</summary>
    public static string? FindSymbols() =>
        Candidates([Environment.GetEnvironmentVariable(SymbolFontVariable)], s_symbolCandidates, static () => null).FirstOrDefault(File.Exists);

    /// <summary>Overrides the font used for emoji and symbols that neither other font has.</summary>
    public const string SymbolFontVariable = "GYREX_SYMBOL_FONT";

    /// <summary>The main font: the setting, else DejaVu Sans, else what fontconfig calls "sans"; null for the built-in font.</summary>
    public static string? FindMain(string? setting) => MainCandidates(setting).FirstOrDefault(File.Exists);

    /// <summary>A font with Japanese and Chinese characters, or null when none is installed.</summary>
    public static string? FindFallback(string? setting) => FallbackCandidates(setting).FirstOrDefault(File.Exists);

    /// <summary>Every main font to try, best first: the setting, the variable, DejaVu Sans, then fontconfig's "sans".</summary>
    public static IEnumerable<string> MainCandidates(string? setting) =>
        Candidates([setting, Environment.GetEnvironmentVariable(FontVariable)], s_mainCandidates, () => FontConfigMatch("sans-serif"));

    /// <summary>Every CJK fallback to try, best first: the setting, the variable, the known files, then fontconfig's Japanese.</summary>
    public static IEnumerable<string> FallbackCandidates(string? setting) =>
        Candidates([setting, Environment.GetEnvironmentVariable(FallbackFontVariable)], s_fallbackCandidates, () => FontConfigMatch(":lang=ja"));

    // A file the player named is tried even when it is missing, so that its warning names it;
    // the known places only where a file is. fontconfig is asked only when nothing else will do.
    private static IEnumerable<string> Candidates(string?[] named, string[] known, Func<string?> last)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in named)
        {
            if (!string.IsNullOrWhiteSpace(path) && seen.Add(path))
            {
                yield return path;
            }
        }
        foreach (var path in known)
        {
            if (File.Exists(path) && seen.Add(path))
            {
                yield return path;
            }
        }
        if (last() is { } found && seen.Add(found))
        {
            yield return found;
        }
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
