/*
 * Builds a canvas of boxes and labels through the engine, copies the resulting rectangles into a
 * plain list, then times two ways of drawing the same picture. BuildCanvas must come first,
 * because BaselineLayout reads the screen rectangles its labels and rows ended up with. Measure
 * then runs toolkit and raw frames in alternating blocks on the real surface, and finally drives
 * the canvas against NullSurface so that no drawing work is counted. The canvas is authored in
 * 1080 by 1920 units and shown at 540 by 960 pixels, so a factor of one half links the two sides.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Gyrex.Platform.Ui;
using Raylib_cs;
using Color = Gyrex.Platform.Render.Color;
using Image = Gyrex.Platform.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Gyrex.Bench;

/// <summary>
/// A canvas of 200 widgets (100 rows, each a coloured box and a label) laid out, hit-tested and
/// drawn every frame, against the same boxes and strings drawn with raw raylib calls in the same
/// window. The toolkit's panel moves every frame, so every rectangle is recomputed each time.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
public sealed class UiCanvasBench : IBenchmark
{
    private const int Rows = 100;
    /// <summary>
    /// Must stay a multiple of the block length of 50: the totals are divided by this number, but
    /// only whole blocks are run.
    /// </summary>
    private const int Frames = 400;
    private const int IdleFrames = 4000;
    /// <summary>
    /// In window pixels; the labels are given twice this in canvas units.
    /// </summary>
    private const float FontSize = 26f;

    public string Name => "ui-canvas";

    public string Description => "200 widgets: layout + hit-testing + drawing per frame vs raw raylib drawing of the same";

    /// <summary>
    /// Measuring happens inside the callback because loading fonts and drawing with raylib need an
    /// open window.
    /// </summary>
    public void Run(BenchReport report) => BenchWindow.Run(report, "ui bench", () => Measure(report));

    private static void Measure(BenchReport report)
    {
        var engine = new Engine(new EngineOptions { Log = new GameLog() });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        using var surface = new RaylibDrawSurface(engine.Log);
        var (canvases, panel, labels) = BuildCanvas(engine);
        // Taken before any UiFrame has moved the panel, so the stored positions are those at rest.
        var baseline = BaselineLayout(labels);
        var fontData = surface.MainFontData();
        // The glyphs are rasterised at 64 pixels and scaled down when drawn at 26. A null
        // codepoint list makes raylib load its default character set, which covers the ASCII
        // labels.
        var font = fontData is null ? Raylib.GetFontDefault() : Raylib.LoadFontFromMemory(".ttf", fontData, 64, null, 0);
        var pointer = new Vector2(10, 10);

        void UiFrame(int i)
        {
            panel.AnchoredPosition = new Vector2(0, (i % 2) * 0.5f);
            // The remainder applies to the product only, so x stays in 20 to 519 and y in 20 to
            // 919, inside the window. Frame 100 gives (220, 420).
            pointer = new Vector2(20 + i * 7 % 500, 20 + i * 13 % 900);
            _ = canvases.Raycast(pointer);
            canvases.Draw(surface);
        }

        void RawFrame(int i)
        {
            // The panel's half unit on odd frames, halved again to pixels: 0.25.
            var shift = (i % 2) * 0.5f * 0.5f;
            foreach (var (box, text, textPos, size) in baseline)
            {
                Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + shift, box.Width, box.Height), new RColor(60, 70, 120, 255));
                Raylib.DrawTextEx(font, text, textPos with { Y = textPos.Y + shift }, size, 0f, new RColor(235, 240, 255, 255));
            }
        }

        // Warm both paths (glyph atlases, text layouts, JIT).
        for (var i = 0; i < 60; i++)
        {
            BenchWindow.Frame(surface, () => UiFrame(i));
            BenchWindow.Frame(surface, () => RawFrame(i));
        }

        // Alternate blocks so drift of the machine hits both sides alike.
        double uiSubmit = 0, rawSubmit = 0, uiFull = 0, rawFull = 0;
        long allocated = 0;
        long rawAllocated = 0;
        const int block = 50;
        for (var b = 0; b < Frames / block; b++)
        {
            // The index restarts in each block, so both sides see equal numbers of even and odd
            // frames.
            for (var i = 0; i < block; i++)
            {
                // The count brackets the whole BenchWindow.Frame call on both sides, so what that
                // helper allocates on this thread is in both figures.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var (s, f) = BenchWindow.Frame(surface, () => UiFrame(i));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                uiSubmit += s;
                uiFull += f;
            }
            for (var i = 0; i < block; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var (s, f) = BenchWindow.Frame(surface, () => RawFrame(i));
                rawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                rawSubmit += s;
                rawFull += f;
            }
        }
        // Sums are divided by the frame count for a mean, then multiplied by 1000 to report
        // milliseconds as microseconds.
        report.Figure("ui frame (submit)", uiSubmit / Frames * 1000, "us", rawSubmit / Frames * 1000, "raw raylib", null);
        report.Figure("ui frame (with presenting)", uiFull / Frames * 1000, "us", rawFull / Frames * 1000, "raw raylib", null);
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"ratio submit x{uiSubmit / rawSubmit:0.###}, with presenting x{uiFull / rawFull:0.###} (target <= 1.5)"));

        // The toolkit alone, drawing on a surface that does nothing: what it costs and allocates.
        var idle = new NullSurface();
        // Warms the toolkit on the new surface before the clock and the allocation count start, so
        // first-use costs stay out of both.
        for (var i = 0; i < 600; i++)
        {
            _ = canvases.Raycast(pointer);
            canvases.Draw(idle);
        }
        var started = Stopwatch.GetTimestamp();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < IdleFrames; i++)
        {
            panel.AnchoredPosition = new Vector2(0, (i % 2) * 0.5f);
            _ = canvases.Raycast(new Vector2(20 + i * 7 % 500, 20 + i * 13 % 900));
            canvases.Draw(idle);
        }
        var toolkitBytes = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)IdleFrames;
        var elapsed = Stopwatch.GetElapsedTime(started);
        report.Figure("toolkit alone per frame (null surface)", elapsed.TotalMilliseconds / IdleFrames * 1000, "us", rawSubmit / Frames * 1000, "raw raylib submit", null);
        report.Figure("toolkit allocation per warm frame", toolkitBytes, "bytes", 0, "none", 0);
        report.Figure("allocation per frame incl. raylib surface", allocated / (double)Frames, "bytes", rawAllocated / (double)Frames, "raw raylib", null);
        // Only a font loaded here is released; the default font belongs to raylib.
        if (fontData is not null)
        {
            Raylib.UnloadFont(font);
        }
    }

    private static (UiCanvases, RectTransform, List<TextLabel>) BuildCanvas(Engine engine)
    {
        var scene = engine.Scene;
        var labels = new List<TextLabel>();
        RectTransform panel;
        using (scene.DeferLifecycle())
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            panel = scene.CreateObject("Panel", root).AddComponent<RectTransform>();
            panel.AnchorMin = Vector2.Zero;
            panel.AnchorMax = Vector2.One;
            panel.SizeDelta = Vector2.Zero;
            for (var i = 0; i < Rows; i++)
            {
                var (x, y) = (i % 4 * 270f, 1920f - (i / 4 + 1) * 76f);
                var row = scene.CreateObject($"Row{i}", panel.GameObject).AddComponent<RectTransform>();
                row.AnchorMin = row.AnchorMax = row.Pivot = Vector2.Zero;
                row.AnchoredPosition = new Vector2(x + 4, y);
                row.SizeDelta = new Vector2(262, 70);
                row.GameObject.AddComponent<Image>().Color = new Color(60 / 255f, 70 / 255f, 120 / 255f);
                var labelRect = scene.CreateObject("Label", row.GameObject).AddComponent<RectTransform>();
                labelRect.AnchorMin = Vector2.Zero;
                labelRect.AnchorMax = Vector2.One;
                labelRect.SizeDelta = new Vector2(-16, 0);
                var label = labelRect.GameObject.AddComponent<TextLabel>();
                label.Text = string.Create(CultureInfo.InvariantCulture, $"Item {i + 1}");
                label.FontSize = FontSize * 2f;
                label.Alignment = TextAlignment.MiddleLeft;
                label.Color = new Color(235 / 255f, 240 / 255f, 1f);
                labels.Add(label);
            }
        }
        // Runs one frame after the deferred scope has closed, before the caller reads any
        // rectangles.
        engine.Frame(1 / 60.0);
        return (engine.Service<UiCanvases>(), panel, labels);
    }

    /// <summary>The same boxes and strings in window pixels (top-left origin), computed once.</summary>
    private static List<(Rectangle Box, string Text, Vector2 TextPos, float Size)> BaselineLayout(List<TextLabel> labels)
    {
        var result = new List<(Rectangle, string, Vector2, float)>();
        foreach (var label in labels)
        {
            // Relies on each label being a direct child of its row, as BuildCanvas makes it.
            var box = label.GameObject.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            var text = label.RectTransform.ScreenRect;
            var size = label.FontSize * 0.5f;
            // Flips y from a bottom-left to a top-left origin, so a box's upper edge becomes its
            // y. The text starts 0.6 of its size above the centre, half of a 1.2 line height: 15.6
            // pixels at size 26.
            result.Add((new Rectangle(box.X, 960 - box.YMax, box.Width, box.Height), label.Text,
                new Vector2(text.X, 960 - text.Center.Y - size * 0.6f), size));
        }
        return result;
    }

    /// <summary>
    /// Reports the same 540 by 960 as the engine's screen, so the layout keeps its scale.
    /// </summary>
    private sealed class NullSurface : IDrawSurface
    {
        public int Width => 540;

        public int Height => 960;

        public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint) { }

        public void FillQuad(in Matrix3x2 unitToScreen, Color color) { }

        public void DrawText(string text, Vector2 position, float pixelSize, Color color) { }

        /// <summary>
        /// A cheap fixed estimate that still gives text a real extent: "Item 1" at 26 pixels
        /// measures 78 by 31.2.
        /// </summary>
        public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize * 1.2f);

        public void PushClip(float x, float y, float width, float height) { }

        public void PopClip() { }
    }
}
