/*
 * Draws text in a real window and checks the pixels, the measured widths, the faces used and the
 * lines logged. Each window test hands a Probe to Draw, which runs the engine for three frames
 * with the probe as an overlay, then returns the screenshot, the log lines and the probe. The
 * probe keeps its measurements, so they can be read after the window has closed. The damaged-font
 * cases start from the system's main font and spoil one copy in a named way before loading it by
 * path.
 */
using System.Buffers.Binary;
using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib.Text;
using Gyrex.Platform.Render;
using Gyrex.Tests.Support;
using SkiaSharp;
using static Gyrex.Platform.Raylib.Tests.ScreenPixels;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class TextWindowTests
{
    [WindowFact]
    public void Latin_kana_and_a_cut_string_all_draw_and_a_missing_font_is_reported_once()
    {
        var (shot, lines, probe) = Draw(new Probe(s =>
        {
            s.DrawText("A", new Vector2(100f, 500f), 40f, Color.White);
            s.DrawText("あ", new Vector2(300f, 500f), 40f, Color.White);
            // Half of a surrogate pair (a cut string) must draw, not throw.
            s.DrawText("\ud83dy", new Vector2(100f, 100f), 40f, Color.White);
        }, "あ", "x", "x\ud83d"));

        Assert.True(probe.Width("あ") > 10f);
        // The lone half of a pair must add width of its own, so it is not silently dropped from
        // the measurement.
        Assert.True(probe.Width("x\ud83d") > probe.Width("x"));
        Assert.True(LitPixels(shot, 100, 500, 40, 40) > 20);
        // The kana, or the replacement mark where no installed font has it.
        Assert.True(LitPixels(shot, 300, 500, 40, 40) > 20);
        var missing = lines.Where(l => l.Contains("replacement mark")).ToList();
        // 0x3042 is the kana drawn above. What is expected depends on the machine: with a font for
        // it no warning may appear, without one exactly one must.
        if (SystemFonts.HasCharacter(0x3042))
        {
            Assert.Empty(missing);
            Assert.True(probe.Faces.Count >= 2, "the kana came from a second face the font manager found");
        }
        else
        {
            // One line, saying what to install.
            Assert.Contains(SystemFonts.CjkFontNames, Assert.Single(missing));
        }
    }

    [WindowFact]
    public void Shaping_joins_letters_the_font_pairs_and_keeps_a_name_in_any_script_measurable()
    {
        var (_, lines, probe) = Draw(new Probe(s =>
        {
            // An Arabic name: its letters join, so the word is narrower than its letters drawn apart.
            s.DrawText("سلام", new Vector2(50f, 400f), 40f, Color.White);
        }, "AV", "A", "V", "سلام", "Ünïcödé", "Unicode"));

        // Kerning pulls A and V together; a plain sum of advances would not.
        Assert.True(probe.Width("AV") < probe.Width("A") + probe.Width("V") - 0.5f, $"AV {probe.Width("AV")} vs {probe.Width("A")} + {probe.Width("V")}");
        Assert.True(probe.Width("سلام") > 20f);
        Assert.True(probe.Width("Ünïcödé") > probe.Width("Unicode") * 0.9f);
        // U+0633 is the first letter of the Arabic word; a line naming it would mean that letter
        // was reported as a problem.
        Assert.DoesNotContain(lines, l => l.Contains("U+0633"));
    }

    [WindowFact]
    public void An_emoji_draws_in_colour_where_a_colour_emoji_font_is_installed()
    {
        var (shot, lines, probe) = Draw(new Probe(s => s.DrawText("\U0001F600", new Vector2(100f, 300f), 48f, Color.White), "\U0001F600"));

        Assert.True(probe.Width("\U0001F600") > 20f, $"the emoji is {probe.Width("\U0001F600")} wide");
        // A single-colour glyph counts as lit and a coloured one by its channel spread, so the sum
        // accepts either. A pixel can count in both, which does no harm to a lower bound.
        Assert.True(LitPixels(shot, 100, 300, 56, 48) + ColouredPixels(shot, 100, 300, 56, 48) > 20);
        using var emojiFace = SKFontManager.Default.MatchCharacter(0x1F600);
        // Colour is demanded only where the font manager's match for this emoji has "Color" in its
        // family name; elsewhere the check above is enough.
        if (emojiFace?.FamilyName.Contains("Color", StringComparison.OrdinalIgnoreCase) == true)
        {
            Assert.True(ColouredPixels(shot, 100, 300, 56, 48) > 50, "a colour emoji font is installed, yet the emoji is not in colour");
        }
        // A warning about the replacement mark is accepted only if it speaks of emoji.
        Assert.DoesNotContain(lines, l => l.Contains("replacement mark") && !l.Contains("emoji"));
    }

    /// <summary>Ways a font file gets damaged; each takes the system's main font and returns the damaged copy.</summary>
    public static TheoryData<string> DamagedFonts() => new()
    {
        "character map zeroed",
        "character map pointing past the end",
        "random bytes in the glyph outlines",
        "glyph locations scrambled",
        "horizontal metrics random",
        "random bytes inside every table",
        "the second half missing",
        "random bytes throughout",
    };

    [WindowTheory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_neither_crashes_the_game_nor_stops_text_and_costs_at_most_one_warning(string damage)
    {
        // Without a suitable main font there is nothing to damage, and the case passes without
        // opening a window.
        if (MainFontBytes() is not { } font)
        {
            return;
        }
        var folder = TempFolder.Create("fonts");
        try
        {
            var path = Path.Combine(folder, "damaged.ttf");
            File.WriteAllBytes(path, Damage(font, damage));

            var (shot, lines, probe) = Draw(new Probe(s => s.DrawText("Aa0 Bb8", new Vector2(60f, 500f), 48f, Color.White), "Aa0 Bb8"), fontPath: path);

            var aboutIt = lines.Where(l => l.Contains(path)).ToList();
            Assert.True(aboutIt.Count <= 1, string.Join("\n", aboutIt));
            // Two outcomes are allowed. If the damaged file is the first face, it was accepted and
            // may have cost no line or one; otherwise it must have been refused with exactly one.
            if (probe.Faces.FirstOrDefault() != path)
            {
                // Refused: one line names the file, and the system's font draws in its place.
                Assert.Single(aboutIt);
                Assert.NotNull(probe.Faces.FirstOrDefault());
            }
            Assert.True(probe.Width("Aa0 Bb8") > 40f);
            // The box begins 10 pixels below the drawing point, so ink reaching a little under it
            // still counts.
            Assert.True(LitPixels(shot, 60, 490, 300, 70) > 40, $"no text drawn with a font whose {damage}");
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [WindowFact]
    public void A_named_font_that_is_no_font_file_is_refused_by_name_and_the_system_font_draws()
    {
        var folder = TempFolder.Create("fonts");
        try
        {
            var missing = Path.Combine(folder, "missing.ttf");
            // The two paths fail differently: the first names a file never created, the second a
            // folder that does exist. Each must be reported with its own reason.
            var (shot, lines, probe) = Draw(new Probe(s => s.DrawText("Aa", new Vector2(60f, 500f), 48f, Color.White)), fontPath: missing, fallbackPath: folder);

            Assert.Contains(lines, l => l.Contains(missing) && l.Contains("no such file"));
            Assert.Contains(lines, l => l.Contains(folder) && l.Contains("not a regular file"));
            Assert.NotEqual(missing, probe.Faces.FirstOrDefault());
            Assert.True(LitPixels(shot, 60, 490, 100, 70) > 40);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    private static byte[] Damage(byte[] font, string damage)
    {
        // Working on a clone leaves the caller's font intact.
        var bytes = (byte[])font.Clone();
        // Seeding from the name's length makes each kind of damage come out the same on every run
        // with the same font, so a failure can be repeated.
        var random = new Random(damage.Length * 7919);
        var tables = Tables(bytes);
        switch (damage)
        {
            case "character map zeroed":
                bytes.AsSpan(tables["cmap"].Offset, tables["cmap"].Length).Clear();
                break;
            case "character map pointing past the end":
                var cmap = tables["cmap"].Offset;
                // The table starts with a 2-byte version and this 2-byte count, followed by 8-byte
                // records whose last 4 bytes are the subtable's offset. For record 1 that offset
                // is at 4 + 8 + 4 = 16 bytes into the table.
                var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(cmap + 2));
                for (var i = 0; i < count; i++)
                {
                    // Close to 2 GiB, far beyond the end of a font file of ordinary size, while
                    // the record count and the rest of each record stay valid.
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(cmap + 4 + (i * 8) + 4), 0x7FFFFFF0u);
                }
                break;
            case "random bytes in the glyph outlines":
                Scatter(bytes, tables["glyf"], random, everyNth: 50);
                break;
            case "glyph locations scrambled":
                random.NextBytes(bytes.AsSpan(tables["loca"].Offset, tables["loca"].Length));
                break;
            case "horizontal metrics random":
                random.NextBytes(bytes.AsSpan(tables["hmtx"].Offset, tables["hmtx"].Length));
                break;
            case "random bytes inside every table":
                foreach (var table in tables.Values)
                {
                    Scatter(bytes, table, random, everyNth: 200);
                }
                break;
            case "the second half missing":
                // The table directory sits at the front and survives, so it still lists tables
                // whose bytes are now gone.
                return bytes[..(bytes.Length / 2)];
            // Takes "random bytes throughout", and also any name without a case of its own, so a
            // new kind of damage needs its case here or it will overwrite the whole file.
            default:
                random.NextBytes(bytes);
                break;
        }
        return bytes;
    }

    private static void Scatter(byte[] bytes, (int Offset, int Length) table, Random random, int everyNth)
    {
        // Steps are random, from 1 to twice everyNth, so about one byte in everyNth is replaced:
        // 50 gives steps of 1 to 100. The table's first byte is always rewritten, unless the table
        // is empty.
        for (var i = 0; i < table.Length; i += 1 + random.Next(everyNth * 2))
        {
            bytes[table.Offset + i] = (byte)random.Next(256);
        }
    }

    /// <summary>The table directory of a plain font file: tag to place, clipped to the file.</summary>
    private static Dictionary<string, (int Offset, int Length)> Tables(byte[] font)
    {
        var tables = new Dictionary<string, (int, int)>();
        // The table count is at byte 4, and the 16-byte records start at byte 12: tag, checksum,
        // offset, length, 4 bytes each and big-endian.
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // A length running past the file is cut to what is there: offset 900 and length 200 in
            // a 1000-byte file give 100.
            tables[tag] = (offset, Math.Min(length, font.Length - offset));
        }
        return tables;
    }

    /// <summary>The system's main font as a plain font file, or null where the system has none of that kind.</summary>
    private static byte[]? MainFontBytes()
    {
        // A family that is not found, or a typeface without a stream, passes down as null and ends
        // in a null result.
        using var typeface = SKFontManager.Default.MatchFamily(SystemFonts.MainFamily);
        using var stream = typeface?.OpenStream();
        using var data = stream is null ? null : SKData.Create(stream);
        var bytes = data?.ToArray();
        // Only a single face with glyph outlines has the tables the damage is aimed at.
        return bytes is { Length: > 12 } && BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x00010000 && Tables(bytes).ContainsKey("glyf") ? bytes : null;
    }

    /// <summary>
    /// Either font path may be left null, which leaves that option unset. The exit code is checked
    /// here, so a caller only gets a picture from a run that ended normally.
    /// </summary>
    private static (PixelImage Shot, List<string> Lines, Probe Probe) Draw(Probe probe, string? fontPath = null, string? fallbackPath = null)
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine();
        var lines = new List<string>();
        engine.Log.AddSink(new LineSink(lines));
        engine.Service<RenderSystem>().AddOverlay(probe);
        // The random part keeps pictures apart when several tests of one process draw.
        var path = Path.Combine(Path.GetTempPath(), $"gyrex-text-{Environment.ProcessId}-{Guid.NewGuid():N}.png");

        var code = RaylibWindow.Run(engine, new RaylibWindowOptions
        {
            Frames = 3,
            IsMuted = true,
            Screenshots = [(3, path)],
            FontPath = fontPath,
            FallbackFontPath = fallbackPath,
        });

        Assert.Equal(0, code);
        var shot = PngFiles.Read(path);
        File.Delete(path);
        return (shot, lines, probe);
    }

    /// <summary>Draws while the window is open, and measures the strings it is given there (a closed window measures nothing).</summary>
    private sealed class Probe(Action<IDrawSurface> draw, params string[] measured) : IOverlayDrawer
    {
        /// <summary>
        /// Holds only the strings given to the constructor, and only once a frame was drawn; asking
        /// Width for another one throws.
        /// </summary>
        private readonly Dictionary<string, float> _widths = [];

        public int Order => 0;

        public List<string> Faces { get; private set; } = [];

        public void Draw(IDrawSurface surface)
        {
            draw(surface);
            foreach (var text in measured)
            {
                // Measured again at each draw, so the value of the last drawn frame stays.
                _widths[text] = surface.MeasureText(text, 40f).X;
            }
            // Copied after drawing and measuring, so faces brought in by either are included and
            // the list outlives the surface.
            Faces = [.. ((RaylibDrawSurface)surface).FaceNames];
        }

        /// <summary>Width at 40 px.</summary>
        public float Width(string text) => _widths[text];
    }

    private sealed class LineSink(List<string> lines) : ILogSink
    {
        /// <summary>
        /// Level and context are dropped, so tests can match on message text alone.
        /// </summary>
        public void Write(LogLevel level, string message, string? context) => lines.Add(message);
    }
}
