using Gyrex.Platform.Log;
using SkiaSharp;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// The typefaces text is drawn with: the main one (a file the player named, else DejaVu Sans,
/// else the system's default), an optional fallback file, then whatever face the system's font
/// manager (fontconfig, DirectWrite, CoreText) picks for a character neither has. A character no
/// installed face has is drawn as the main face's replacement mark and reported once.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Han characters look up a Japanese face first: Japanese is the game's other language.</summary>
    private static readonly string[] s_languages = ["ja"];

    private readonly GameLog _log;
    private readonly List<Face> _faces = [];
    private readonly Dictionary<int, int> _byCodepoint = [];
    private readonly Dictionary<string, int> _byFamily = new(StringComparer.Ordinal);
    private readonly int _fallbackFile = -1;
    private readonly string? _fallbackFailure;
    private readonly int _replacement;
    private bool _hasReportedMissing;

    /// <summary>No faces: the text library could not be loaded at all.</summary>
    public FontSet(GameLog log) => _log = log;

    public FontSet(GameLog log, string? mainSetting, string? fallbackSetting)
    {
        _log = log;
        if (OpenMain(mainSetting, log) is not { } main)
        {
            return;
        }
        var (typeface, name) = main;
        using (var probe = Face.NewFont(typeface, 100f))
        {
            probe.GetFontMetrics(out var metrics);
            var line = (metrics.Descent - metrics.Ascent) / 100f;
            // A damaged vertical header must not make every label tiny or huge.
            line = float.IsFinite(line) && line is > 0.8f and < 2.5f ? line : 1.17f;
            EmPerLine = 1f / line;
            Ascent = float.IsFinite(metrics.Ascent) && -metrics.Ascent / 100f is > 0.3f and < 2f ? -metrics.Ascent / 100f * EmPerLine : 0.8f;
        }
        _faces.Add(new Face(name, typeface, EmPerLine));
        _replacement = _faces[0].Has(0xFFFD) ? 0xFFFD : '?';
        foreach (var path in Named(fallbackSetting, SystemFonts.FallbackFontVariable))
        {
            if (FontFiles.Open(path, out var problem) is not { } fallback)
            {
                log.Warning($"Font {path} cannot be used: {problem}.");
                _fallbackFailure = path;
                continue;
            }
            if (FontCheck.ProblemAsFallback(fallback) is { } refused)
            {
                log.Warning($"Font {path} cannot be used: {refused}.");
                _fallbackFailure = path;
                fallback.Dispose();
                continue;
            }
            _fallbackFile = _faces.Count;
            _faces.Add(new Face(path, fallback, EmPerLine));
            break;
        }
    }

    /// <summary>False when no face could be used at all: text falls back to raylib's built-in bitmap font.</summary>
    public bool HasFaces => _faces.Count > 0;

    public IReadOnlyList<Face> Faces => _faces;

    /// <summary>Em size of the faces per line of text (see <see cref="TextUnits"/>).</summary>
    public float EmPerLine { get; } = 0.86f;

    /// <summary>From the top of a line to its baseline, in lines.</summary>
    public float Ascent { get; } = 0.8f;

    public string? MainName => HasFaces ? _faces[0].Name : null;

    /// <summary>The face that draws <paramref name="codepoint"/>, and what it draws: the character itself, or the replacement mark when no face has it.</summary>
    public int FaceFor(int codepoint, out int drawn)
    {
        drawn = codepoint;
        if (_faces[0].Has(codepoint))
        {
            return 0;
        }
        if (_fallbackFile >= 0 && _faces[_fallbackFile].Has(codepoint))
        {
            return _fallbackFile;
        }
        if (!_byCodepoint.TryGetValue(codepoint, out var index))
        {
            index = Match(codepoint);
            _byCodepoint[codepoint] = index;
        }
        if (index >= 0)
        {
            return index;
        }
        drawn = _replacement;
        ReportMissing(codepoint);
        return 0;
    }

    private int Match(int codepoint)
    {
        var main = _faces[0].Typeface;
        var found = SKFontManager.Default.MatchCharacter(main.FamilyName, main.FontStyle, s_languages, codepoint);
        if (found is null)
        {
            return -1;
        }
        var key = $"{found.FamilyName}/{found.FontWeight}/{found.FontWidth}/{found.FontSlant}";
        if (_byFamily.TryGetValue(key, out var known))
        {
            found.Dispose();
            return _faces[known].Has(codepoint) ? known : -1;
        }
        var face = new Face(found.FamilyName, found, EmPerLine);
        if (!face.Has(codepoint))
        {
            face.Dispose();
            return -1;
        }
        _byFamily[key] = _faces.Count;
        _faces.Add(face);
        return _faces.Count - 1;
    }

    private void ReportMissing(int codepoint)
    {
        if (_hasReportedMissing)
        {
            return;
        }
        _hasReportedMissing = true;
        var failed = _fallbackFailure is null ? "" : $" (the fallback font {_fallbackFailure} could not be used)";
        _log.Warning($"No installed font has U+{codepoint:X4}{failed}{SystemFonts.HintFor(codepoint)}; such characters show as a replacement mark.");
    }

    private static (SKTypeface Typeface, string Name)? OpenMain(string? setting, GameLog log)
    {
        string? lastFailure = null;
        foreach (var path in Named(setting, SystemFonts.FontVariable))
        {
            var typeface = FontFiles.Open(path, out var problem);
            if (typeface is not null && FontCheck.ProblemAsMain(typeface) is { } refused)
            {
                problem = refused;
                typeface.Dispose();
                typeface = null;
            }
            if (typeface is not null)
            {
                return (typeface, path);
            }
            log.Warning($"Font {path} cannot be used: {problem}.");
            lastFailure = path;
        }
        foreach (var system in SystemMainFaces())
        {
            if (FontCheck.ProblemAsMain(system) is not { } refused)
            {
                return (system, system.FamilyName);
            }
            log.Warning($"Font {system.FamilyName} cannot be used: {refused}.");
            lastFailure = system.FamilyName;
            system.Dispose();
        }
        log.Warning(lastFailure is null
            ? $"No font found (set {SystemFonts.FontVariable} to a font file); using the built-in bitmap font."
            : $"No usable font ({lastFailure} could not be used); using the built-in bitmap font.");
        return null;
    }

    private static IEnumerable<SKTypeface> SystemMainFaces()
    {
        if (SKFontManager.Default.MatchFamily(SystemFonts.MainFamily) is { } preferred)
        {
            yield return preferred;
        }
        if (SKTypeface.CreateDefault() is { } fallback && fallback.GlyphCount > 0)
        {
            yield return fallback;
        }
    }

    // The setting first, then the variable; the same file named twice is tried once.
    private static IEnumerable<string> Named(string? setting, string variable)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            yield return setting;
        }
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && fromEnvironment != setting)
        {
            yield return fromEnvironment;
        }
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Dispose();
        }
        _faces.Clear();
    }
}
