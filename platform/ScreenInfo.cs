namespace Gyrex.Platform;

/// <summary>Size of the drawable game area in pixels (the letterboxed viewport in a window).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool HasFocus { get; set; } = true;
}
