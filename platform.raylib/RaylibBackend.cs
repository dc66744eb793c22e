using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Raylib.Text;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// A desktop window through raylib. Each entry point is here once; the window's loop opens its
/// surface, sound and input through these, so this file is the whole list of what raylib supplies.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    public IOpenedBackend Open(GameLog log, BackendOptions options) => RaylibWindow.Open(log, new RaylibWindowOptions
    {
        Width = options.Width,
        Height = options.Height,
        IsMuted = options.IsMuted,
        Frames = options.Frames,
        Screenshots = options.Screenshots,
        Icons = options.Icons,
    });

    IDrawSurface? IPlatformBackend.OpenSurface(GameLog log) => Surface(log);

    IAudioBackend IPlatformBackend.OpenAudio(GameLog log, bool isMuted) => Audio(log, isMuted);

    IInputSource IPlatformBackend.OpenInput() => Input();

    /// <summary>Drawing and text in the open window; fonts are found on the system unless named.</summary>
    public static RaylibDrawSurface Surface(GameLog log, string? fontPath = null, string? fallbackFontPath = null) =>
        new(log, fontPath, fallbackFontPath);

    /// <summary>Drawing in the open window, with text in faces opened beforehand (see <see cref="RaylibText.OpenFonts"/>).</summary>
    internal static RaylibDrawSurface Surface(GameLog log, FontSet fonts) => new(log, new RaylibText(fonts));

    /// <summary>The sound device; the silent backend when muted or when no device opens.</summary>
    public static IAudioBackend Audio(GameLog log, bool isMuted) =>
        isMuted ? new SilentAudioBackend() : (IAudioBackend?)RaylibAudioBackend.TryOpen(log) ?? new SilentAudioBackend();

    /// <summary>
    /// Mouse, keys and text of the open window (call once it is open). Clicks shorter than a frame
    /// are kept through the window library's button events where they can be hooked; where not,
    /// <paramref name="log"/> hears why once.
    /// </summary>
    public static RaylibInputSource Input(GameLog? log = null)
    {
        var input = new RaylibInputSource { ButtonEvents = MouseButtonEvents.TryInstall(out var reason) };
        if (input.ButtonEvents is null)
        {
            log?.Warning($"A click shorter than a frame may be missed: {reason}.");
        }
        return input;
    }
}
