namespace Gyrex.Platform.Raylib;

/// <summary>The largest rectangle of the game's aspect that fits the window, centred; bars fill the rest.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <param name="windowWidth">Window width in pixels; anything below one counts as one.</param>
    /// <param name="windowHeight">Window height in pixels; anything below one counts as one.</param>
    /// <param name="aspect">Width over height of the game (9:16 portrait is 0.5625).</param>
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth >= windowHeight * aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(windowWidth / aspect));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (top-left origin, y down) as engine screen pixels (viewport bottom-left
    /// origin, y up); points outside the viewport come out beyond its edges.
    /// </summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public bool Contains(System.Numerics.Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
