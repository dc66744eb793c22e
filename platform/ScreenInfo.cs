namespace Gyrex.Platform;

/// <summary>Size of the drawable game area in pixels (the letterboxed viewport in a window).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool HasFocus { get; set; } = true;

    /// <summary>
    /// True for a frame in which nothing moves but idle decoration (no run in play, no control in
    /// motion): the window may then show fewer of them. Cleared as each frame
    /// begins; the game sets it again for as long as it holds.
    /// </summary>
    public bool IsOnlyIdleMotion { get; set; }
}
