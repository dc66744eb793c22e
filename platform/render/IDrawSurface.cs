using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>
/// What a drawing backend offers to world renderers and the UI. Every position is in screen pixels
/// of the game viewport with the origin at its bottom-left and y up (the engine's screen space);
/// the backend flips to its own convention.
/// </summary>
public interface IDrawSurface
{
    int Width { get; }

    int Height { get; }

    /// <summary>
    /// Draws the sprite's region as the unit square [0,1]² mapped by <paramref name="unitToScreen"/>
    /// ((0,0) = the region's bottom-left corner). A mirrored matrix draws the picture mirrored.
    /// </summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint);

    /// <summary>Fills the whole viewport with one colour, replacing what was there (a backend may do it without blending).</summary>
    void Clear(Color color) => FillQuad(Matrix3x2.CreateScale(Width, Height), color with { A = 1f });

    /// <summary>A solid quad: the unit square mapped by the matrix.</summary>
    void FillQuad(in Matrix3x2 unitToScreen, Color color);

    /// <summary>One line of text with its baseline box's bottom-left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float pixelSize, Color color);

    /// <summary>Width and line height in pixels of one line of text at a size.</summary>
    Vector2 MeasureText(string text, float pixelSize);

    /// <summary>Restricts drawing to a screen rectangle (nested clips intersect).</summary>
    void PushClip(float x, float y, float width, float height);

    void PopClip();
}
