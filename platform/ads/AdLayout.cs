using System.Numerics;

namespace Gyrex.Platform.Ads;

/// <summary>A rectangle in screen pixels of the game viewport, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where the SDK puts its ads on a screen of a given size.</summary>
public static class AdLayout
{
    public static ScreenRect Banner(AdSize size, AdPosition position, float screenWidth, float screenHeight)
    {
        var height = MathF.Round(screenHeight * size.HeightFraction);
        var y = position == AdPosition.Bottom ? 0f : screenHeight - height;
        return new ScreenRect(0f, y, screenWidth, height);
    }

    /// <summary>The close control of a full-screen ad: a square in the top-right corner, large enough for a thumb.</summary>
    public static ScreenRect CloseControl(float screenWidth, float screenHeight)
    {
        var side = MathF.Round(MathF.Max(40f, screenWidth * 0.11f));
        var margin = MathF.Round(screenWidth * 0.04f);
        return new ScreenRect(screenWidth - margin - side, screenHeight - margin - side, side, side);
    }

    public static ScreenRect ProgressTrack(float screenWidth, float screenHeight) =>
        new(screenWidth * 0.1f, screenHeight * 0.12f, screenWidth * 0.8f, MathF.Max(6f, screenHeight * 0.012f));
}
