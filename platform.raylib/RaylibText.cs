using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib.Text;
using RColor = Raylib_cs.Color;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Text for the window: faces found and shaped through Skia and HarfBuzz, glyphs rasterised by
/// Skia into atlas pages that raylib receives as plain pictures. A string is shaped the first time
/// it is seen and kept; drawing it records one textured quad per glyph, so text batches with the
/// sprites around it. Without any usable face the text is drawn with raylib's built-in bitmap font.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    // Enough for every label, counter and name a session shows; past it the layouts are made again.
    private const int MaxLines = 4096;

    private readonly FontSet _fonts;
    private readonly LineShaper _shaper;
    private readonly GlyphAtlas _atlas = new();
    private readonly Dictionary<string, ShapedLine> _lines = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Face, ushort Glyph, int Tier), GlyphSlot> _slots = [];

    public RaylibText(GameLog log, string? mainSetting, string? fallbackSetting)
        : this(OpenFonts(log, mainSetting, fallbackSetting))
    {
    }

    /// <summary>Text with faces opened beforehand (see <see cref="OpenFonts"/>), on any thread: they need no window.</summary>
    public RaylibText(FontSet fonts)
    {
        _fonts = fonts;
        _shaper = new LineShaper(_fonts);
    }

    /// <summary>The faces text is drawn with: the named or system fonts, else the built-in bitmap font.</summary>
    public static FontSet OpenFonts(GameLog log, string? mainSetting, string? fallbackSetting)
    {
        try
        {
            return new FontSet(log, mainSetting, fallbackSetting);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Its native part (or a library that part needs, such as fontconfig) is not installed.
            log.Warning($"The text library could not be loaded ({e.GetBaseException().Message}); using the built-in bitmap font.");
            return new FontSet(log);
        }
    }

    /// <summary>The main face: the file it came from, or its family; null when the built-in font draws.</summary>
    public string? MainFontName => _fonts.MainName;

    /// <summary>Every face drawn with so far, main first.</summary>
    public IEnumerable<string> FaceNames => _fonts.Faces.Select(static f => f.Name);

    /// <summary>The main face's font file, for tools that hand it to raylib themselves; null with the built-in font.</summary>
    public byte[]? MainFontData()
    {
        if (!_fonts.HasFaces)
        {
            return null;
        }
        using var stream = _fonts.Faces[0].Typeface.OpenStream();
        using var data = SkiaSharp.SKData.Create(stream);
        return data?.ToArray();
    }

    public int AtlasPages => _atlas.PageCount;

    /// <summary>
    /// Device pixels per window pixel (2 on a doubled display). Glyphs are rasterised for the
    /// device's pixels and drawn at the window's size, so text is as sharp as the display allows.
    /// </summary>
    public float DpiScale { get; set; } = 1f;

    public Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, pixelSize);
        }
        if (!_fonts.HasFaces)
        {
            return new Vector2(Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), text, pixelSize, BuiltInSpacing(pixelSize)).X, pixelSize);
        }
        return new Vector2(Line(text).Width * pixelSize, pixelSize);
    }

    /// <summary>Adds the quads that draw <paramref name="text"/> with its line's top-left at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Record(DrawList list, string text, Vector2 topLeft, float pixelSize, RColor color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (!_fonts.HasFaces)
        {
            list.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, A = topLeft, Size = pixelSize, Color = color });
            return;
        }
        var line = Line(text);
        var tier = TextUnits.TierFor(pixelSize * DpiScale);
        var slots = line.SlotsAt(tier) ?? Slots(line, tier);
        var scale = pixelSize / TextUnits.RasterLines[tier];
        var baseline = topLeft.Y + _fonts.Ascent * pixelSize;
        var glyphs = line.Glyphs;
        // Colour glyphs keep their colours; only the text's opacity applies to them.
        var own = new RColor((byte)255, (byte)255, (byte)255, color.A);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var slot = ref slots[i];
            if (slot.IsBlank)
            {
                continue;
            }
            var x0 = topLeft.X + glyphs[i].X * pixelSize + slot.Offset.X * scale;
            var y0 = baseline + glyphs[i].Y * pixelSize + slot.Offset.Y * scale;
            var x1 = x0 + slot.Size.X * scale;
            var y1 = y0 + slot.Size.Y * scale;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = slot.Texture,
                Color = slot.IsColoured ? own : color,
                A = new Vector2(x0, y0),
                B = new Vector2(x0, y1),
                C = new Vector2(x1, y1),
                D = new Vector2(x1, y0),
                Uv = slot.Uv,
            });
        }
    }

    /// <summary>Draws a command recorded for the built-in font.</summary>
    public static void DrawBuiltIn(in DrawCommand c) =>
        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), c.Text!, c.A, c.Size, BuiltInSpacing(c.Size), c.Color);

    /// <summary>Puts glyphs rasterised since the last frame into their textures; before anything of the frame is drawn.</summary>
    public void Upload() => _atlas.Upload();

    private static float BuiltInSpacing(float pixelSize) => pixelSize / 10f;

    private ShapedLine Line(string text)
    {
        if (_lines.TryGetValue(text, out var line))
        {
            return line;
        }
        if (_lines.Count >= MaxLines)
        {
            _lines.Clear();
        }
        line = _shaper.Shape(text);
        _lines[text] = line;
        return line;
    }

    private GlyphSlot[] Slots(ShapedLine line, int tier)
    {
        var glyphs = line.Glyphs;
        var slots = new GlyphSlot[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var key = (glyphs[i].Face, glyphs[i].Glyph, tier);
            if (!_slots.TryGetValue(key, out var slot))
            {
                slot = _atlas.Place(GlyphRaster.Render(_fonts.Faces[key.Face].RasterFont(tier), key.Glyph));
                _slots[key] = slot;
            }
            slots[i] = slot;
        }
        line.KeepSlots(tier, slots);
        return slots;
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
