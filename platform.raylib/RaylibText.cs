/*
 * Draws and measures text through raylib, choosing a font for each character and falling back to
 * raylib's built-in font when no main face opened. Draw and Measure take the same path: Prepare
 * adds new characters to the atlases, Runs splits the text by face, Codepoints turns each run into
 * code points, and Width adds up its advances. Prepare has to come first, because a rebuild
 * unloads the texture that an earlier copy of that face's Font refers to. The run and code point
 * lists are shared between calls and overwritten by the next one.
 */
using System.Numerics;
using System.Text;
using Gyrex.Platform.Log;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Text through TrueType fonts found on the system. Glyph atlases hold only the characters the
/// game has used: a new character rebuilds the atlas of its font once. A character that neither
/// the main font, the CJK fallback nor the symbol font maps is drawn as a replacement mark, never
/// as nothing.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    // Atlas glyphs are rendered at this size and scaled; mipmaps keep small text smooth.
    private const int AtlasSize = 64;
    private const int ReplacementChar = 0xFFFD;

    private readonly GameLog _log;
    private readonly Face? _main;
    private readonly Face? _fallback;
    private readonly Face? _symbols;
    /// <summary>
    /// Strings whose characters have already been through Want, so repeated text skips the scan in
    /// Prepare.
    /// </summary>
    private readonly HashSet<string> _knownStrings = [];
    private readonly HashSet<int> _reportedMissing = [];
    /// <summary>
    /// Code point drawn in place of an unmapped one; it is looked up in the main face.
    /// </summary>
    private readonly int _replacement;
    // The last fallback file that was refused, so the missing-character warning names it.
    private readonly string? _fallbackFailure;
    private readonly List<int> _runCodepoints = [];
    private readonly List<(Face? Face, int Start, int Length)> _runs = [];
    private Font _builtIn;
    private bool _isBuiltInLoaded;

    /// <summary>
    /// The main face is opened first because its path is filtered out of the fallback candidates.
    /// Opening a face uploads an atlas texture, so the raylib window must already exist.
    /// </summary>
    public RaylibText(GameLog log, string? mainSetting, string? fallbackSetting)
    {
        _log = log;
        _main = FirstUsable(FontLocator.MainCandidates(mainSetting), static _ => true, log, out var mainFailure);
        if (_main is null)
        {
            log.Warning(mainFailure is null
                ? "No TrueType font found (set " + FontLocator.FontVariable + " to a .ttf file); using the built-in bitmap font."
                : $"No usable TrueType font ({mainFailure} could not be used); using the built-in bitmap font.");
        }
        // fontconfig answers even when nothing suits; a fallback counts only if it really has kana.
        _fallback = FirstUsable(
            FontLocator.FallbackCandidates(fallbackSetting).Where(p => p != _main?.Path),
            static face => face.Coverage.Covers(0x3042),
            log,
            out _fallbackFailure);
        var symbolsPath = _main is null ? null : FontLocator.FindSymbols();
        // A symbol file already open as the main or fallback face would add no coverage, so it
        // isn't loaded a second time.
        _symbols = symbolsPath is null || symbolsPath == _main?.Path || symbolsPath == _fallback?.Path ? null : Face.TryOpen(symbolsPath, log);
        // U+FFFD when the main font maps it, else '?', which lies in the 32 to 126 range that
        // every face starts with.
        _replacement = _main is not null && _main.Coverage.Covers(ReplacementChar) ? ReplacementChar : '?';
        MainFontPath = _main?.Path;
        FallbackFontPath = _fallback?.Path;
    }

    // The first candidate that opens and suits; each one refused costs one warning that names it.
    private static Face? FirstUsable(IEnumerable<string> candidates, Func<Face, bool> suits, GameLog log, out string? lastFailure)
    {
        lastFailure = null;
        foreach (var path in candidates)
        {
            if (Face.TryOpen(path, log) is not { } face)
            {
                // Only a file that fails to open is recorded here; one that opens but doesn't suit
                // leaves lastFailure as it was.
                lastFailure = path;
                continue;
            }
            if (suits(face))
            {
                return face;
            }
            // TryOpen has already loaded an atlas for this face, so it must be released before
            // moving on to the next candidate.
            face.Dispose();
        }
        return null;
    }

    public string? MainFontPath { get; }

    public string? FallbackFontPath { get; }

    public string? SymbolFontPath => _symbols?.Path;

    /// <summary>
    /// Draws the runs from left to right, each starting where the measured width of the previous
    /// one ends.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, RColor color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Prepare(text);
        var x = topLeft.X;
        foreach (var (face, start, length) in Runs(text))
        {
            var font = FontOf(face);
            var codepoints = Codepoints(text, start, length, face);
            unsafe
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints);
                fixed (int* p = span)
                {
                    Raylib_cs.Raylib.DrawTextCodepoints(font, p, span.Length, new Vector2(x, topLeft.Y), pixelSize, 0f, color);
                }
            }
            // Draw passes zero spacing, so the summed advances alone give the start of the next
            // run. The list from Codepoints is still valid here because nothing has refilled it.
            x += Width(face, codepoints, pixelSize);
        }
    }

    /// <summary>
    /// The height is the pixel size whatever the text contains; empty text has zero width but keeps
    /// that height.
    /// </summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, pixelSize);
        }
        Prepare(text);
        var width = 0f;
        foreach (var (face, start, length) in Runs(text))
        {
            width += Width(face, Codepoints(text, start, length, face), pixelSize);
        }
        return new Vector2(width, pixelSize);
    }

    /// <summary>Makes sure every character of the text is in its font's atlas.</summary>
    private void Prepare(string text)
    {
        // Without a main face the built-in font is used, and it has no atlas to extend.
        if (_main is null || _knownStrings.Contains(text))
        {
            return;
        }
        var needsMain = false;
        var needsFallback = false;
        var needsSymbols = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            // Control characters get no glyph and no missing-character warning; Codepoints lets
            // them through unchanged to match.
            if (cp < 32)
            {
                continue;
            }
            if (_main.Coverage.Covers(cp))
            {
                // Want is true only for a character new to the atlas. The flags collect these
                // results so that a text with ten new characters rebuilds its face once, after the
                // loop, not ten times.
                needsMain |= _main.Want(cp);
            }
            else if (_fallback is not null && _fallback.Coverage.Covers(cp))
            {
                needsFallback |= _fallback.Want(cp);
            }
            else if (_symbols is not null && _symbols.Coverage.Covers(cp))
            {
                needsSymbols |= _symbols.Want(cp);
            }
            else
            {
                needsMain |= _main.Want(_replacement);
                // Only the first missing character is logged; later ones are added to the set,
                // which makes the count exceed 1 and keeps them quiet.
                if (_reportedMissing.Add(cp) && _reportedMissing.Count == 1)
                {
                    _log.Warning(_fallback is not null
                        ? $"No installed font has U+{cp:X4}{(_symbols is null ? $" (emoji need a one-colour font such as {FontLocator.SymbolNames})" : "")}; such characters show as a replacement mark."
                        : _fallbackFailure is not null
                            ? $"The font {System.IO.Path.GetFileName(_main.Path)} has no U+{cp:X4} and the fallback font {_fallbackFailure} could not be used; such characters show as a replacement mark."
                            : $"The font {System.IO.Path.GetFileName(_main.Path)} has no U+{cp:X4} and no fallback font with CJK characters is installed ({FontLocator.FallbackNames}); such characters show as a replacement mark.");
                }
            }
        }
        if (needsMain)
        {
            _main.Rebuild();
        }
        if (needsFallback)
        {
            _fallback!.Rebuild();
        }
        if (needsSymbols)
        {
            _symbols!.Rebuild();
        }
        // Bounds the memory used by changing text such as counters. Clearing costs only new scans:
        // the faces keep their characters, so no atlas is rebuilt for them.
        if (_knownStrings.Count > 4096)
        {
            _knownStrings.Clear();
        }
        _knownStrings.Add(text);
    }

    /// <summary>Splits the text into stretches drawn by one font each. The list is reused: read it before the next call.</summary>
    private List<(Face? Face, int Start, int Length)> Runs(string text)
    {
        var runs = _runs;
        runs.Clear();
        // A null face stands for the built-in font, which takes the whole text as one run.
        if (_main is null)
        {
            runs.Add((null, 0, text.Length));
            return runs;
        }
        // Example: "AあB", with あ only in the fallback, gives (main, 0, 1), (fallback, 1, 1) and
        // (main, 2, 1). Start and length count UTF-16 units, not characters.
        var runStart = 0;
        Face? runFace = null;
        var i = 0;
        while (i < text.Length)
        {
            // A lone surrogate comes back as U+FFFD and is one code unit long.
            var rune = Rune.DecodeFromUtf16(text.AsSpan(i), out var rune0, out var used) == System.Buffers.OperationStatus.Done ? rune0 : Rune.ReplacementChar;
            // At least one unit is consumed each time, so the loop always moves forward.
            used = Math.Max(1, used);
            var face = FaceFor(rune.Value);
            if (i == 0)
            {
                runFace = face;
            }
            else if (face != runFace)
            {
                runs.Add((runFace, runStart, i - runStart));
                runStart = i;
                runFace = face;
            }
            i += used;
        }
        // The loop closes a run only when the face changes, so the last one is added here. Callers
        // return early on empty text, so it is never empty.
        runs.Add((runFace, runStart, text.Length - runStart));
        return runs;
    }

    /// <summary>The first font that has the character: main, then the CJK fallback, then the symbols; the main one draws the replacement.</summary>
    private Face FaceFor(int codepoint)
    {
        // The order must match the one in Prepare, or a character could be drawn from a face whose
        // atlas never received it.
        if (_main!.Coverage.Covers(codepoint))
        {
            return _main;
        }
        if (_fallback is not null && _fallback.Coverage.Covers(codepoint))
        {
            return _fallback;
        }
        return _symbols is not null && _symbols.Coverage.Covers(codepoint) ? _symbols : _main;
    }

    /// <summary>
    /// Fills and returns the shared list, so the caller must finish with one run before asking for
    /// the next. A null face leaves the code points as they are.
    /// </summary>
    private List<int> Codepoints(string text, int start, int length, Face? face)
    {
        _runCodepoints.Clear();
        foreach (var rune in text.AsSpan(start, length).EnumerateRunes())
        {
            var cp = rune.Value;
            if (face is not null && cp >= 32 && !face.Coverage.Covers(cp))
            {
                cp = _replacement;
            }
            _runCodepoints.Add(cp);
        }
        return _runCodepoints;
    }

    /// <summary>
    /// Sums the advances the way raylib does when drawing, so measured and drawn text agree.
    /// </summary>
    private float Width(Face? face, List<int> codepoints, float pixelSize)
    {
        var font = FontOf(face);
        // Example: at pixel size 32, an atlas made at 64 gives a scale of 0.5, and an advance of
        // 40 becomes 20 pixels.
        var scale = pixelSize / font.BaseSize;
        var width = 0f;
        foreach (var cp in codepoints)
        {
            var glyph = Raylib_cs.Raylib.GetGlyphInfo(font, cp);
            // A zero advance means the font stores none, as in raylib's built-in font; the glyph's
            // width in the atlas is used instead.
            width += glyph.AdvanceX != 0 ? glyph.AdvanceX * scale : Raylib_cs.Raylib.GetGlyphAtlasRec(font, cp).Width * scale;
        }
        return width;
    }

    private Font FontOf(Face? face)
    {
        if (face is not null)
        {
            return face.Font;
        }
        if (!_isBuiltInLoaded)
        {
            _builtIn = Raylib_cs.Raylib.GetFontDefault();
            _isBuiltInLoaded = true;
        }
        return _builtIn;
    }

    /// <summary>
    /// The built-in font belongs to raylib and is not unloaded here.
    /// </summary>
    public void Dispose()
    {
        _main?.Dispose();
        _fallback?.Dispose();
        _symbols?.Dispose();
    }

    /// <summary>One font file and the atlas of the characters used so far.</summary>
    private sealed class Face : IDisposable
    {
        /// <summary>
        /// Kept for the life of the face because each rebuild loads the font again from these
        /// bytes.
        /// </summary>
        private readonly byte[] _bytes;
        /// <summary>
        /// Only grows, so a rebuilt atlas still holds every character of the one it replaces.
        /// </summary>
        private readonly SortedSet<int> _codepoints = [];
        private readonly GameLog _log;
        private bool _isLoaded;

        private Face(string path, byte[] bytes, GameLog log)
        {
            Path = path;
            _bytes = bytes;
            _log = log;
            Coverage = FontCoverage.Read(bytes);
            // Starting with printable ASCII means plain English text never triggers a rebuild.
            for (var c = 32; c < 127; c++)
            {
                _codepoints.Add(c);
            }
        }

        public string Path { get; }

        public FontCoverage Coverage { get; }

        public Font Font { get; private set; }

        public static Face? TryOpen(string path, GameLog log)
        {
            if (FontFile.TryRead(path, out var problem) is not { } bytes)
            {
                log.Warning($"Font {path} cannot be used: {problem}.");
                return null;
            }
            Face face;
            try
            {
                face = new Face(path, bytes, log);
            }
            catch (ArgumentOutOfRangeException)
            {
                log.Warning($"Font {path} cannot be used: its character map is damaged.");
                return null;
            }
            if (face.Coverage.IsEmpty)
            {
                log.Warning($"Font {path} cannot be used: it has no usable character map.");
                return null;
            }
            // The first build also tests whether the renderer accepts the file: on failure
            // _isLoaded stays false and the caller gets null.
            face.Rebuild();
            return face._isLoaded ? face : null;
        }

        /// <summary>True when the character is new to the atlas.</summary>
        public bool Want(int codepoint) => _codepoints.Add(codepoint);

        public void Rebuild()
        {
            var codepoints = _codepoints.ToArray();
            var extension = System.IO.Path.GetExtension(Path).ToLowerInvariant() == ".otf" ? ".otf" : ".ttf";
            var font = Raylib_cs.Raylib.LoadFontFromMemory(extension, _bytes, AtlasSize, codepoints, codepoints.Length);
            // Returning here leaves Font and _isLoaded untouched, so a face that was already
            // loaded goes on drawing with its previous atlas.
            if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                _log.Warning($"Font {Path} could not be loaded by the renderer.");
                return;
            }
            // Mipmaps come before the trilinear filter, which needs them. Both work on the local
            // copy because raylib writes the mipmap count into the struct, and Font must receive
            // the updated one.
            Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            if (_isLoaded)
            {
                // Text already queued this frame still points at the old atlas.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UnloadFont(Font);
            }
            Font = font;
            _isLoaded = true;
        }

        public void Dispose()
        {
            // The flag makes a second call do nothing. Unloading frees a texture, so it has to
            // happen while the window is still open.
            if (_isLoaded)
            {
                Raylib_cs.Raylib.UnloadFont(Font);
                _isLoaded = false;
            }
        }
    }
}
