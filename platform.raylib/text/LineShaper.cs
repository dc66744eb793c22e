using System.Globalization;
using System.Text;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// Lays out one line: splits it into runs that one face draws, shapes each run with HarfBuzz
/// (kerning, ligatures, marks, joined scripts, emoji sequences) and places the runs one after the
/// other. Runs are placed in reading order of the string; a line that mixes right-to-left and
/// left-to-right scripts is not reordered.
/// </summary>
internal sealed class LineShaper
{
    private readonly FontSet _fonts;
    private readonly StringBuilder _run = new();
    private readonly List<PlacedGlyph> _glyphs = [];

    public LineShaper(FontSet fonts) => _fonts = fonts;

    public ShapedLine Shape(string text)
    {
        _glyphs.Clear();
        _run.Clear();
        var pen = 0f;
        var runFace = -1;
        var i = 0;
        while (i < text.Length)
        {
            // A lone surrogate (a string cut in half) is drawn as the replacement character.
            var rune = Rune.DecodeFromUtf16(text.AsSpan(i), out var decoded, out var used) == System.Buffers.OperationStatus.Done ? decoded : Rune.ReplacementChar;
            i += Math.Max(1, used);
            var cp = rune.Value;
            if (cp < 32 || cp == 0x7F)
            {
                continue;
            }
            int face;
            var drawn = cp;
            if (runFace >= 0 && StaysWithBase(cp))
            {
                face = runFace;
            }
            else
            {
                face = _fonts.FaceFor(cp, out drawn);
            }
            if (face != runFace && _run.Length > 0)
            {
                pen = ShapeRun(runFace, pen);
            }
            runFace = face;
            _run.Append(new Rune(drawn).ToString());
        }
        if (_run.Length > 0)
        {
            pen = ShapeRun(runFace, pen);
        }
        return new ShapedLine([.. _glyphs], pen / TextUnits.LayoutLine);
    }

    /// <summary>Marks, joiners, variation selectors and skin-tone modifiers belong to the character before them and are shaped with it.</summary>
    private static bool StaysWithBase(int codepoint) =>
        (codepoint is >= 0x1F3FB and <= 0x1F3FF) || CharUnicodeInfo.GetUnicodeCategory(codepoint) is
            UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;

    private float ShapeRun(int faceIndex, float pen)
    {
        var face = _fonts.Faces[faceIndex];
        var shaped = face.Shaper.Shape(_run.ToString(), face.LayoutFont);
        _run.Clear();
        var ids = shaped.Codepoints;
        var points = shaped.Points;
        for (var k = 0; k < ids.Length; k++)
        {
            _glyphs.Add(new PlacedGlyph(faceIndex, (ushort)ids[k], (pen + points[k].X) / TextUnits.LayoutLine, points[k].Y / TextUnits.LayoutLine));
        }
        return pen + shaped.Width;
    }
}
