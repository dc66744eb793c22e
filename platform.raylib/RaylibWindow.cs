using System.Diagnostics;
using System.Globalization;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Device;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>What the window needs to know from the command line.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Gyrex";

    /// <summary>The game's own aspect (width / height); the window letterboxes to keep it.</summary>
    public float Aspect { get; init; } = 9f / 16f;

    /// <summary>Frames per second the loop holds by sleeping; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    public bool IsMuted { get; init; }

    /// <summary>
    /// Game seconds each frame advances, whatever the clock says; null follows the clock. With
    /// <see cref="TargetFps"/> 0 it replays a fixed sequence of frames as fast as they draw.
    /// </summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>Frames to run before closing; null runs until the window is closed or the game quits.</summary>
    public long? Frames { get; init; }

    /// <summary>Frame numbers (1 = the first) to save as PNG files.</summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];

    /// <summary>
    /// Asked after each frame is drawn; a path it returns saves that frame there. For pictures of
    /// moments that game state defines (a screen settled) rather than a frame number.
    /// </summary>
    public Func<string?>? ScreenshotNow { get; init; }

    /// <summary>Draws every frame, changed or not; for measuring what leaving unchanged frames out saves.</summary>
    public bool IsEveryFrameDrawn { get; init; }

    /// <summary>Draws the still back of the picture from a texture (see <see cref="StaticLayer"/>); off only to compare pictures.</summary>
    public bool IsStillLayerUsed { get; init; } = true;

    /// <summary>How a screen at rest is drawn (see <see cref="FrameCache"/>); other than the default only to compare pictures.</summary>
    public KeptFrameMode KeptFrame { get; init; } = KeptFrameMode.RedrawnWhereChanged;

    /// <summary>
    /// Told after each frame its number (1 = the first) and whether it was drawn; for tools that
    /// measure the loop. With <see cref="FixedFrameTime"/> the rest rate counts that time, not the
    /// clock's, so which frames are drawn does not depend on the machine's speed.
    /// </summary>
    public Action<long, bool>? AfterFrame { get; init; }

    public string? FontPath { get; init; }

    public string? FallbackFontPath { get; init; }

    /// <summary>
    /// Paints the window's icon at one or more sizes (the system picks the one it shows); null
    /// keeps the system's. Called on a worker once the first frame is shown, so that the start
    /// does not share its cores with the painting; set after the first frame that finds them
    /// made, and no frame waits for them.
    /// </summary>
    public Func<IReadOnlyList<PixelImage>>? Icons { get; init; }
}

/// <summary>How the window draws a screen at rest.</summary>
public enum KeptFrameMode
{
    /// <summary>Straight to the window, as every other frame.</summary>
    Off,

    /// <summary>Into the kept texture, every command of it.</summary>
    RedrawnWhole,

    /// <summary>Into the kept texture, only where the frame differs from the one before.</summary>
    RedrawnWhereChanged,
}

/// <summary>
/// Runs an engine in a native window: drawing, sound, input and the 60 fps loop. Every frame runs
/// the whole engine and reads input; a frame that would show exactly what the window already
/// shows is not drawn, so a still screen costs little more than the loop itself.
/// </summary>
public static class RaylibWindow
{
    // Longest an unchanged frame stays on screen without being presented again.
    private static readonly TimeSpan s_refreshInterval = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// The smallest window, in pixels, at which every text of the game stays readable: the
    /// smallest type on the screens is 34 units of the 1920-unit-tall canvas (the leaderboard's
    /// dates), and the column 568 pixels tall draws it 10 pixels high. A wider window keeps the
    /// column's height, so the height alone decides; 320 is that column's width.
    /// </summary>
    public const int MinimumWidth = 320;

    /// <inheritdoc cref="MinimumWidth"/>
    public const int MinimumHeight = 568;

    public const string NoDisplayMessage = "no display found; run with --headless (or under xvfb-run)";

    /// <summary>The hint after every "cannot open a window" line.</summary>
    public const string HeadlessHint = "run with --headless (or under xvfb-run)";

    /// <summary>False on Linux/BSD when neither X11 nor Wayland is named in the environment.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Opens the window and runs frames until it closes, the game quits or the frame budget is
    /// spent. Returns the process exit code: 0, or 1 when no window could be opened (the reason
    /// is written to standard error as one line).
    /// </summary>
    public static int Run(Engine engine, RaylibWindowOptions options)
    {
        using var window = Open(engine.Log, options);
        return window.Run(engine);
    }

    /// <summary>
    /// Opens the window hidden, with its drawing set up and the faces opening on a worker, for an
    /// engine that is built meanwhile or afterwards: most of the window library's start is spent
    /// waiting on the display server and loading the system's drawing drivers, which the game's
    /// own start on workers can overlap. The window shows when <see cref="OpenedWindow.Run"/>
    /// starts; a problem is reported there, so a game that ends before it runs shows and says nothing.
    /// </summary>
    public static OpenedWindow Open(GameLog log, RaylibWindowOptions options)
    {
        if (!HasDisplay())
        {
            return OpenedWindow.Failed(options, NoDisplayMessage);
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            return OpenedWindow.Failed(options, $"{problem}; {HeadlessHint}");
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: every shape is anti-aliased in its picture, and 4x samples would cost 4x fill.
        // High-DPI: on a scaled display the window opens at its size in the display's points and
        // draws at the device's pixels, instead of a small window or a stretched, blurred picture.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        if (!DisplayConnection.TryOpen(out var display))
        {
            return OpenedWindow.Failed(options, $"the display '{SingleLine.Of(Environment.GetEnvironmentVariable("DISPLAY") ?? "")}' could not be opened (no X server answers there, or it refused this program); {HeadlessHint}");
        }
        // The faces need no window: they are opened on a worker while the window opens, and the
        // functions the click hook needs are found in the library's file meanwhile.
        var fonts = Task.Run(() => RaylibText.OpenFonts(log, options.FontPath, options.FallbackFontPath));
        MouseButtonEvents.Prepare();
        using (display)
        {
            Raylib_cs.Raylib.InitWindow(Math.Max(MinimumWidth, options.Width), Math.Max(MinimumHeight, options.Height), options.Title);
        }
        return Raylib_cs.Raylib.IsWindowReady()
            ? new OpenedWindow(options, fonts)
            : OpenedWindow.Failed(options, $"the window could not be opened; {HeadlessHint}");
    }

    /// <summary>Shows the window opened by <see cref="Open"/> and runs the loop in it.</summary>
    internal static int Show(Engine engine, RaylibWindowOptions options, Text.FontSet fonts)
    {
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return Loop(engine, options, fonts);
    }

    private static int Loop(Engine engine, RaylibWindowOptions options, Text.FontSet fonts)
    {
        // Escape is the game's back key, not a way out of the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (options.Width < MinimumWidth || options.Height < MinimumHeight)
        {
            engine.Log.Info($"The window opens at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, not {options.Width}x{options.Height}: below {MinimumWidth}x{MinimumHeight} the smallest texts would be too small to read.");
        }
        // The pacer sleeps between frames; raylib's own wait spins for the last part of each frame.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var pacer = options.TargetFps > 0 ? new FramePacer(options.TargetFps) : null;

        using var surface = RaylibBackend.Surface(engine.Log, fonts);
        surface.IsStillLayerUsed = options.IsStillLayerUsed;
        var render = engine.Service<RenderSystem>();
        render.Surface = surface;
        engine.Service<AudioSystem>().UseBackend(RaylibBackend.Audio(engine.Log, options.IsMuted));
        var input = RaylibBackend.Input(engine.Log);
        var inputSystem = engine.Service<InputSystem>().UseSource(input);
        var fullscreen = new FullscreenSwitch(engine.Prefs);
        if (fullscreen.IsWanted)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        var pending = options.Screenshots.OrderBy(static s => s.Frame).ToList();
        var frame = 0L;
        var delta = options.FixedFrameTime ?? 1.0 / Math.Max(1, options.TargetFps);
        var clock = Stopwatch.GetTimestamp();
        var presentedAt = 0L;
        // The idle cap's clock: the frames' own time when they are fixed, so a fixed sequence of
        // frames rests on the same frames however fast or slow the machine draws them.
        var capPresentedAt = double.NegativeInfinity;
        var wasFocused = false;
        var idleCap = new IdleFrameCap();
        var startupGarbage = new StartupGarbage();
        var memoryLine = new MemoryLine();
        var memoryUpkeep = new MemoryUpkeep();
        var started = Stopwatch.GetTimestamp();
        Task<IReadOnlyList<PixelImage>>? icons = null;
        try
        {
            while (!Raylib_cs.Raylib.WindowShouldClose() && !engine.IsQuitRequested && (options.Frames is not { } limit || frame < limit))
            {
                var viewport = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), options.Aspect);
                surface.Viewport = viewport;
                surface.Surround = render.Surround;
                surface.DpiScale = DpiScale();
                input.Viewport = viewport;
                engine.Screen.Width = viewport.Width;
                engine.Screen.Height = viewport.Height;
                var isFocused = Raylib_cs.Raylib.IsWindowFocused();
                engine.Screen.HasFocus = isFocused;

                surface.BeginFrame();
                engine.Frame(delta);
                if (FullscreenSwitch.IsAsked(inputSystem))
                {
                    fullscreen.Flip();
                    Raylib_cs.Raylib.ToggleBorderlessWindowed();
                }
                var isChanged = surface.EndFrame();
                frame++;
                var shots = TakeDue(pending, frame);
                var asked = options.ScreenshotNow?.Invoke();
                var now = Stopwatch.GetTimestamp();
                // A window uncovered or refocused may have lost its pixels where nothing composites it.
                var isStale = Stopwatch.GetElapsedTime(presentedAt, now) > s_refreshInterval || isFocused != wasFocused;
                var capNow = options.FixedFrameTime is { } fixedTime ? frame * fixedTime : Seconds(now);
                var isHeldBack = isChanged && !options.IsEveryFrameDrawn && idleCap.IsHeldBack(
                    capNow, capPresentedAt, engine.Screen.IsOnlyIdleMotion, input.HadInput || isFocused != wasFocused);
                if ((isChanged && !isHeldBack) || isStale || options.IsEveryFrameDrawn || shots is not null || asked is not null)
                {
                    Raylib_cs.Raylib.BeginDrawing();
                    surface.IsFrameKept = options.KeptFrame != KeptFrameMode.Off && engine.Screen.IsOnlyIdleMotion;
                    surface.IsKeptFrameRedrawnWhole = options.KeptFrame == KeptFrameMode.RedrawnWhole;
                    surface.Present();
                    if (shots is not null)
                    {
                        foreach (var shot in shots)
                        {
                            SaveScreenshot(engine, viewport, shot, isWholeWindow: render.Surround.Count > 0);
                        }
                    }
                    if (asked is not null)
                    {
                        SaveScreenshot(engine, viewport, asked, isWholeWindow: render.Surround.Count > 0);
                    }
                    Raylib_cs.Raylib.EndDrawing();
                    if (presentedAt == 0)
                    {
                        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {StartedSecondsAgo():0.000} s after the program started."));
                        icons = options.Icons is { } paint ? Task.Run(paint) : null;
                    }
                    presentedAt = now;
                    capPresentedAt = capNow;
                    wasFocused = isFocused;
                    if (icons is { IsCompleted: true })
                    {
                        SetIcons(engine, icons);
                        icons = null;
                    }
                    startupGarbage.AfterShownFrame(engine.Screen.IsOnlyIdleMotion, engine.Log);
                    if (memoryUpkeep.AfterShownFrame(engine.Screen.IsOnlyIdleMotion, Stopwatch.GetElapsedTime(started)) is { } upkeep && engine.Log.MinimumLevel <= LogLevel.Debug)
                    {
                        engine.Log.Debug(string.Create(CultureInfo.InvariantCulture,
                            $"Memory upkept in {upkeep.Milliseconds:0.0} ms: {upkeep.Done}, the native heap's free pages given back."));
                    }
                    options.AfterFrame?.Invoke(frame, true);
                }
                else
                {
                    // Nothing new to show: input is still read, as the end of a drawn frame would.
                    Raylib_cs.Raylib.PollInputEvents();
                    options.AfterFrame?.Invoke(frame, false);
                }
                memoryLine.AfterFrame(engine.Log, Stopwatch.GetElapsedTime(started));
                pacer?.Wait();
                var next = Stopwatch.GetTimestamp();
                delta = options.FixedFrameTime ?? Stopwatch.GetElapsedTime(clock, next).TotalSeconds;
                clock = next;
            }
        }
        finally
        {
            render.Surface = null;
            // The device goes with the window; later sound calls land on a silent backend.
            engine.Service<AudioSystem>().UseBackend(new SilentAudioBackend());
        }
        foreach (var (f, path) in pending)
        {
            engine.Log.Warning($"Screenshot of frame {f} was not taken ({path}): the run ended after {frame} frames.");
        }
        return 0;
    }

    private static void SetIcons(Engine engine, Task<IReadOnlyList<PixelImage>> icons)
    {
        if (icons.IsCompletedSuccessfully)
        {
            WindowIcon.Set(icons.Result);
        }
        else
        {
            engine.Log.Warning($"The window keeps the system's icon: its own could not be made ({icons.Exception?.GetBaseException().Message}).");
        }
    }

    /// <summary>The display's scale for this window, never below 1 and always finite.</summary>
    private static float DpiScale()
    {
        var scale = Raylib_cs.Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 1f ? Math.Min(scale, 4f) : 1f;
    }

    private static double Seconds(long timestamp) => (double)timestamp / Stopwatch.Frequency;

    private static double StartedSecondsAgo()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Paths of the screenshots due at this frame, taken off the sorted list; null when none is.</summary>
    private static List<string>? TakeDue(List<(long Frame, string Path)> pending, long frame)
    {
        List<string>? due = null;
        while (pending.Count > 0 && pending[0].Frame <= frame)
        {
            if (pending[0].Frame == frame)
            {
                (due ??= []).Add(pending[0].Path);
            }
            pending.RemoveAt(0);
        }
        return due;
    }

    /// <summary>
    /// Saves the window's picture: the game's column alone when the bars beside it are bare, the
    /// whole window when the game draws its surround there, as the player sees it.
    /// </summary>
    private static void SaveScreenshot(Engine engine, Letterbox viewport, string path, bool isWholeWindow)
    {
        try
        {
            // Read back before the buffers swap, so the picture is this frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            byte[] png;
            try
            {
                var scale = (float)image.Width / Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
                if (!isWholeWindow)
                {
                    Raylib_cs.Raylib.ImageCrop(ref image, new Rectangle(viewport.X * scale, viewport.Y * scale, viewport.Width * scale, viewport.Height * scale));
                }
                png = EncodePng(image);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            // Written by .NET, not by the library, so a failure comes with the system's reason.
            AtomicFile.Write(path, png);
            engine.Log.Info($"Screenshot of frame {engine.Time.FrameCount} written to {Path.GetFullPath(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    private static unsafe byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (data == null || size <= 0)
        {
            throw new IOException("the picture could not be encoded as PNG");
        }
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(data);
        }
    }
}
