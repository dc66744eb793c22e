using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;

namespace Gyrex.Platform;

/// <summary>What the executable asks of whichever backend it runs on.</summary>
public sealed record BackendOptions
{
    /// <summary>Window size in pixels; a headless run has no window and ignores it.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool IsMuted { get; init; }

    /// <summary>Frames to run before returning; null runs until the game quits or the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Frames (1 = first) to save as PNG pictures, and where.</summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];

    /// <summary>
    /// Paints the window's own icon at one or more sizes, for the title bar and the task switcher;
    /// null keeps the system's. Called on a worker after the window's first frame, which never
    /// waits for them: the window takes them once they are ready.
    /// </summary>
    public Func<IReadOnlyList<PixelImage>>? Icons { get; init; }
}

/// <summary>
/// Every entry point a backend supplies, listed once: the window with its frame loop, the surface
/// frames are drawn on (text included), the audio device and the input source. The executable
/// picks one backend at run time; nothing else in the engine or the game names one.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>
    /// Window: opens it, hidden, before there is an engine to run in it, so that the window
    /// library's own start overlaps the game's. Nothing is shown and nothing is reported until
    /// <see cref="IOpenedBackend.Run"/>; disposing the result unrun closes the window unseen.
    /// </summary>
    IOpenedBackend Open(GameLog log, BackendOptions options);

    /// <summary>Drawing and text: the surface frames are drawn on, or null where frames are not drawn.</summary>
    IDrawSurface? OpenSurface(GameLog log);

    /// <summary>Audio: the sound device, or a silent backend when there is none or sound is muted.</summary>
    IAudioBackend OpenAudio(GameLog log, bool isMuted);

    /// <summary>Input: the keyboard, pointer and touch of this machine.</summary>
    IInputSource OpenInput();
}

/// <summary>A backend opened by <see cref="IPlatformBackend.Open"/>, waiting for the engine it runs.</summary>
public interface IOpenedBackend : IDisposable
{
    /// <summary>
    /// Shows the window and runs frames until the game quits, the window closes or the frame
    /// budget is spent; returns the process exit code. A window that could not be opened is
    /// reported here, as one line, with its exit code.
    /// </summary>
    int Run(Engine engine);
}
