/*
 * Measures what the engine adds to drawing, in two stages that share one window. The first plays
 * the game unpaced, records its draw calls through a Recorder, turns the median frame into a
 * BareReplay and then times game and replay in alternating blocks. The second holds several loops
 * at 60 frames per second and divides the process's CPU time by wall time. Each stage builds its
 * own game session, and the raylib frame limiter must be off wherever frames are timed or a
 * FramePacer does the waiting.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gyrex.Platform;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Render;
using Raylib_cs;
using Color = Gyrex.Platform.Render.Color;
using RColor = Raylib_cs.Color;

namespace Gyrex.Bench;

/// <summary>
/// A whole frame of the game while the bot plays (simulation, physics, particles, sorting, drawing
/// through the engine's surface), counted while a ball is in flight, against a bare raylib loop
/// that draws the very same textured quads and strings as the median game frame (by sprites, then
/// strings) of the run, in the same window and run. Then the CPU the process uses while the window
/// holds 60 frames per second: a run, an empty scene, and a bare raylib loop that only clears.
/// Needs a display (xvfb-run on a machine without one).
/// </summary>
public sealed class RenderFrameBench : IBenchmark
{
    /// <summary>
    /// 600 counted game frames in blocks of 50 give 12 alternations between game and replay.
    /// </summary>
    private const int Frames = 600;
    private const int Block = 50;
    private const double CpuSeconds = 3.0;

    public string Name => "render-frame";

    public string Description => "game frame through the engine vs bare raylib drawing the median game frame; CPU at 60 fps";

    public void Run(BenchReport report) => BenchWindow.Run(report, "render bench", () =>
    {
        MeasureFrames(report);
        MeasureCpu(report);
    });

    /// <summary>
    /// The seed is fixed, so each stage starts its session from the same one. The caller owns the
    /// surface and must dispose of it. The 540 by 960 viewport has to agree with the 960 that
    /// BareReplay uses to flip y.
    /// </summary>
    private static GameSession GameEngine(out RaylibDrawSurface surface)
    {
        var session = new GameSession(seed: 5, isPlaying: true, isPainted: true);
        session.Engine.Screen.Width = 540;
        session.Engine.Screen.Height = 960;
        surface = new RaylibDrawSurface(session.Engine.Log) { Viewport = new Letterbox(0, 0, 540, 960) };
        session.Engine.Service<RenderSystem>().Surface = surface;
        return session;
    }

    /// <summary>Records frames of flight and keeps the median one by sprites, then strings.</summary>
    private static Recorder MedianFrame(GameSession session, RaylibDrawSurface surface)
    {
        var frames = new List<Recorder>();
        // 301 is odd, so the entry picked at index 150 has 150 frames on either side. The guard
        // ends the search after 20000 frames; at least one flight frame must have been found by
        // then for the pick to work.
        for (var guard = 0; frames.Count < 301 && guard < 20000; guard++)
        {
            var isFlying = session.IsBallFlying;
            // A new recorder for each frame keeps one frame's calls apart from the next. It still
            // draws to the real surface.
            var recorder = new Recorder(surface);
            session.Engine.Service<RenderSystem>().Surface = recorder;
            Present(surface, session.Frame);
            // The ball must be in flight both before and after the frame, which leaves out frames
            // where a flight starts or ends.
            if (isFlying && session.IsBallFlying)
            {
                frames.Add(recorder);
            }
        }
        // Puts the plain surface back, so the frames timed later don't pay for recording.
        session.Engine.Service<RenderSystem>().Surface = surface;
        var sorted = frames.OrderBy(static f => f.Sprites.Count).ThenBy(static f => f.Texts.Count).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void MeasureFrames(BenchReport report)
    {
        var session = GameEngine(out var surface);
        using var _ = surface;
        // Zero turns off raylib's frame limiter; otherwise its sleep would be part of each timed
        // frame.
        Raylib.SetTargetFPS(0);
        for (var i = 0; i < 600; i++)
        {
            Present(surface, session.Frame);
        }
        var recorder = MedianFrame(session, surface);
        using var bare = new BareReplay(recorder, surface.MainFontData());
        // Draws the replay untimed first, so its first-use costs stay out of the figures, as the
        // 600 frames above do for the game.
        for (var i = 0; i < 60; i++)
        {
            Present(surface, bare.Draw);
        }

        var allocated = 0L;
        double game = 0, raw = 0;
        // One delegate for every frame, so the measurement itself allocates nothing.
        Action frame = session.Frame;
        var gameFrames = new List<double>();
        var rawFrames = new List<double>();
        // The guard counts game frames whether kept or not, but is tested only between blocks.
        // Each block is therefore complete, and both lists end with the same number of samples.
        for (var guard = 0; gameFrames.Count < Frames && guard < Frames * 20;)
        {
            // Only a kept frame advances i; frames outside a flight are still played to move the
            // game on, but leave no sample.
            for (var i = 0; i < Block; guard++)
            {
                var isFlying = session.IsBallFlying;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Present(surface, frame);
                // Taken before the lists below can grow, so their allocations are not charged to
                // the game.
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!isFlying || !session.IsBallFlying)
                {
                    continue;
                }
                allocated += bytes;
                game += t;
                gameFrames.Add(t);
                i++;
            }
            // The replay follows at once in the same window, so a slow change in machine load or
            // clock speed falls on both sides alike.
            for (var i = 0; i < Block; i++)
            {
                var t = Present(surface, bare.Draw);
                raw += t;
                rawFrames.Add(t);
            }
        }
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"the median game frame clears {recorder.Clears.Count} time(s) and draws {recorder.Sprites.Count} textured quads, {recorder.Fills.Count} fills and {recorder.Texts.Count} strings"));
        report.Figure("game frame, mean", game / gameFrames.Count, "ms", raw / rawFrames.Count, "bare raylib", null);
        report.Figure("game frame, median", Median(gameFrames), "ms", Median(rawFrames), "bare raylib", null);
        // For example, a mean of 3 ms for the game against 2.5 ms for the replay gives x1.2.
        report.Note(string.Create(CultureInfo.InvariantCulture, $"ratio of means x{game / gameFrames.Count / (raw / rawFrames.Count):0.###} (target <= 1.3)"));
        report.Note(string.Create(CultureInfo.InvariantCulture, $"managed allocation per game frame, drawing included: {allocated / (double)gameFrames.Count:0.#} bytes"));
    }

    private static void MeasureCpu(BenchReport report)
    {
        // Paced the way the window paces itself: sleeping until each frame is due.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(60);
        var game = GameEngine(out var gameSurface);
        // The sum only puts two calls into one expression: operands are evaluated left to right,
        // so the frame is shown first and the wait follows. CoresWhile ignores the value.
        var gameCores = CoresWhile(() => Present(gameSurface, game.Frame) + Paced(pacer));
        gameSurface.Dispose();

        // An engine whose scene is given nothing but a camera, to show what the engine costs per
        // frame without a game.
        var idle = new Engine(new EngineOptions { Log = new GameLog() });
        idle.Screen.Width = 540;
        idle.Screen.Height = 960;
        idle.Scene.CreateObject("camera").AddComponent<Camera>();
        using var idleSurface = new RaylibDrawSurface(idle.Log) { Viewport = new Letterbox(0, 0, 540, 960) };
        idle.Service<RenderSystem>().Surface = idleSurface;
        var idleCores = CoresWhile(() => Present(idleSurface, () => idle.Frame(Raylib.GetFrameTime())) + Paced(pacer));

        // The baseline for the CPU figures: the same pacer as the loops above, but only a clear
        // and a swap.
        var bareCores = CoresWhile(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(5, 5, 12, 255));
            Raylib.EndDrawing();
            return Paced(pacer);
        });
        // From here raylib does the pacing, so this loop leaves out the pacer; with both, each
        // frame would be waited for twice. The limiter is turned off again afterwards.
        Raylib.SetTargetFPS(60);
        var raylibPacedCores = CoresWhile(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(5, 5, 12, 255));
            Raylib.EndDrawing();
            return 0;
        });
        Raylib.SetTargetFPS(0);
        report.Figure("CPU at 60 fps, empty scene", idleCores, "cores", bareCores, "bare raylib clear loop", 0.5);
        report.Figure("CPU at 60 fps, a run with the bot, every frame drawn", gameCores, "cores", bareCores, "bare raylib clear loop", null);
        report.Figure("CPU at 60 fps, bare loop paced by raylib", raylibPacedCores, "cores", bareCores, "bare raylib clear loop", null);
        report.Note("with a software renderer (llvmpipe under Xvfb) drawing itself is CPU time; no figure includes a busy wait");
    }

    private static double Paced(FramePacer pacer)
    {
        pacer.Wait();
        return 0;
    }

    /// <summary>CPU time of the whole process (render threads included) per second of wall time.</summary>
    private static double CoresWhile(Func<double> frame)
    {
        // 30 untimed frames, about half a second when paced, let start-up work settle before the
        // clocks are read.
        for (var i = 0; i < 30; i++)
        {
            frame();
        }
        var process = Process.GetCurrentProcess();
        // Refresh drops the values cached in the Process object, so the processor time is current;
        // the same is done before the second reading.
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < CpuSeconds)
        {
            frame();
        }
        process.Refresh();
        // 1.5 CPU seconds over 3 seconds of wall time is 0.5 cores. The result can pass 1 when
        // several threads are busy.
        return (process.TotalProcessorTime - cpu0).TotalSeconds / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Milliseconds of one frame including the buffer swap.</summary>
    private static double Present(RaylibDrawSurface surface, Action draw) => BenchWindow.Frame(surface, draw).Full;

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper
    /// middle value: index 300 of 600. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Passes drawing on and writes down each call, in order.</summary>
    private sealed class Recorder(IDrawSurface inner) : IDrawSurface
    {
        public readonly List<(PixelImage Image, (int X, int Y, int W, int H) Region, Matrix3x2 M, Color Tint)> Sprites = [];
        public readonly List<(Matrix3x2 M, Color Color)> Fills = [];
        public readonly List<Color> Clears = [];
        public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Texts = [];
        /// <summary>
        /// Ties the separate lists together in drawing order: a kind and an index into that kind's
        /// list. A clear, two sprites and a string give (c,0), (s,0), (s,1), (t,0).
        /// </summary>
        public readonly List<(char Kind, int Index)> Order = [];

        public int Width => inner.Width;

        public int Height => inner.Height;

        public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint)
        {
            // Noted before the sprite is added, because the count at this point is the index the
            // sprite is about to get. The other recording methods keep the same order.
            Order.Add(('s', Sprites.Count));
            Sprites.Add((sprite.Image, sprite.Region, unitToScreen, tint));
            inner.DrawSprite(sprite, unitToScreen, tint);
        }

        public void Clear(Color color)
        {
            Order.Add(('c', Clears.Count));
            Clears.Add(color);
            inner.Clear(color);
        }

        public void FillQuad(in Matrix3x2 unitToScreen, Color color)
        {
            Order.Add(('f', Fills.Count));
            Fills.Add((unitToScreen, color));
            inner.FillQuad(unitToScreen, color);
        }

        public void DrawText(string text, Vector2 position, float pixelSize, Color color)
        {
            Order.Add(('t', Texts.Count));
            Texts.Add((text, position, pixelSize, color));
            inner.DrawText(text, position, pixelSize, color);
        }

        public Vector2 MeasureText(string text, float pixelSize) => inner.MeasureText(text, pixelSize);

        /// <summary>
        /// Clips are passed on but not recorded, so they are not part of what the replay draws.
        /// </summary>
        public void PushClip(float x, float y, float width, float height) => inner.PushClip(x, y, width, height);

        public void PopClip() => inner.PopClip();
    }

    /// <summary>The recorded frame redrawn with plain raylib calls: own textures, DrawTexturePro, DrawTextEx.</summary>
    private sealed class BareReplay : IDisposable
    {
        /// <summary>
        /// One prepared call per recorded step. The constructor does the matrix and colour
        /// arithmetic, so Draw costs little beyond the raylib calls themselves.
        /// </summary>
        private readonly List<Action> _calls = [];
        private readonly Dictionary<PixelImage, Texture2D> _textures = [];
        private readonly Font _font;
        private readonly bool _ownsFont;

        public BareReplay(Recorder r, byte[]? fontData)
        {
            // Each character the recorded strings use plus codes 32 to 126, without duplicates.
            // Going by runes makes a surrogate pair one code point.
            var codepoints = r.Texts.SelectMany(t => t.Text.EnumerateRunes().Select(x => x.Value)).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
            _ownsFont = fontData is not null;
            _font = fontData is null ? Raylib.GetFontDefault() : Raylib.LoadFontFromMemory(".ttf", fontData, 64, codepoints, codepoints.Length);
            // Trilinear filtering blends between mipmap levels, so the levels have to be generated
            // first.
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            // Follows the recorded order across kinds, since later calls paint over earlier ones.
            foreach (var (kind, index) in r.Order)
            {
                switch (kind)
                {
                    case 's':
                        var (image, region, m, tint) = r.Sprites[index];
                        var texture = TextureOf(image);
                        // Unit corners in window pixels (y down): the picture's top-left and its two axes.
                        var topLeft = ToWindow(Vector2.Transform(Vector2.UnitY, m));
                        // With a matrix that scales by 100 by 50 and moves to (200, 300), the
                        // top-left lands at (200, 610) in the window, right is (100, 0) and down
                        // is (0, 50).
                        var right = ToWindow(Vector2.Transform(Vector2.One, m)) - topLeft;
                        var down = ToWindow(Vector2.Transform(Vector2.Zero, m)) - topLeft;
                        var source = new Rectangle(region.X, region.Y, region.W, region.H);
                        var dest = new Rectangle(topLeft.X, topLeft.Y, right.Length(), down.Length());
                        // Measured with y pointing down, so a positive angle turns clockwise, as
                        // DrawTexturePro expects; right = (0, 100) gives 90 degrees. The zero
                        // origin makes the picture turn about its top-left corner.
                        var rotation = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
                        var color = ToRaylib(tint);
                        _calls.Add(() => Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, rotation, color));
                        break;
                    case 'c':
                        // Alpha is forced to 1, so the replay clears to an opaque colour.
                        var clear = ToRaylib(r.Clears[index] with { A = 1f });
                        _calls.Add(() => Raylib.ClearBackground(clear));
                        break;
                    case 'f':
                        var (fm, fillColor) = r.Fills[index];
                        var a = ToWindow(Vector2.Transform(Vector2.UnitY, fm));
                        var b = ToWindow(Vector2.Transform(Vector2.UnitX, fm));
                        // Spans two opposite corners, top-left and bottom-right, so it describes
                        // an upright rectangle. A matrix scaling by 540 by 960 covers the whole
                        // window.
                        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                        var fill = ToRaylib(fillColor);
                        _calls.Add(() => Raylib.DrawRectangleRec(rect, fill));
                        break;
                    default:
                        var (text, position, size, textColor) = r.Texts[index];
                        // DrawTextEx wants the top-left corner, so the text height is taken off
                        // after the flip: y = 900 at size 40 becomes 960 - 900 - 40 = 20.
                        var at = new Vector2(position.X, 960 - position.Y - size);
                        var ink = ToRaylib(textColor);
                        var font = _font;
                        _calls.Add(() => Raylib.DrawTextEx(font, text, at, size, 0f, ink));
                        break;
                }
            }
        }

        public void Draw()
        {
            foreach (var call in _calls)
            {
                call();
            }
        }

        /// <summary>
        /// Uploads an image on first use and then returns the cached texture, so sprites that share
        /// an image share one texture.
        /// </summary>
        private Texture2D TextureOf(PixelImage image)
        {
            if (_textures.TryGetValue(image, out var known))
            {
                return known;
            }
            // The blank picture only gives the texture its size and format; the real pixels are
            // uploaded next. It can be freed at once because the texture keeps its own storage.
            var blank = Raylib.GenImageColor(image.Width, image.Height, new RColor(0, 0, 0, 0));
            var t = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.UpdateTexture(t, image.Rgba);
            // Must come after the pixel upload, as the smaller levels are computed from the pixels
            // present at this moment.
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            _textures[image] = t;
            return t;
        }

        private static Vector2 ToWindow(Vector2 engine) => new(engine.X, 960 - engine.Y);

        /// <summary>
        /// Clamping keeps a channel above 1 or below 0 within a byte. The cast cuts off the
        /// fraction, so 0.5 becomes 127.
        /// </summary>
        private static RColor ToRaylib(Color c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));

        /// <summary>
        /// Must run while the window is still open, as the textures belong to its graphics context.
        /// The default font is raylib's own, so only a font loaded here is unloaded.
        /// </summary>
        public void Dispose()
        {
            foreach (var t in _textures.Values)
            {
                Raylib.UnloadTexture(t);
            }
            if (_ownsFont)
            {
                Raylib.UnloadFont(_font);
            }
        }
    }
}
