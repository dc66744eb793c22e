/*
 * Appends sprites, quads, text and clip changes to one list in the order they arrive, so a test
 * can check both what was drawn and what came first.
 */
using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

/// <summary>A surface that writes down what it is asked to draw.</summary>
internal sealed class RecordingSurface(int width = 540, int height = 960) : IDrawSurface
{
    public readonly List<(string Kind, string Name, Matrix3x2 Matrix, Color Color)> Calls = [];

    public int Width => width;

    public int Height => height;

    public IEnumerable<string> SpriteNames => Calls.Where(c => c.Kind == "sprite").Select(c => c.Name);

    public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint) => Calls.Add(("sprite", sprite.Name, unitToScreen, tint));

    /// <summary>
    /// Quads have no name, so tests tell them apart by matrix or colour.
    /// </summary>
    public void FillQuad(in Matrix3x2 unitToScreen, Color color) => Calls.Add(("quad", "", unitToScreen, color));

    /// <summary>
    /// The position is kept as the matrix's translation (M31, M32); pixelSize is not recorded.
    /// </summary>
    public void DrawText(string text, Vector2 position, float pixelSize, Color color) => Calls.Add(("text", text, Matrix3x2.CreateTranslation(position), color));

    /// <summary>
    /// Gives a fixed width of half the pixel size per character, so "abcd" at 10 measures 20 by 10
    /// without any font.
    /// </summary>
    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);

    public void PushClip(float x, float y, float width, float height) => Calls.Add(("clip", "", default, default));

    public void PopClip() => Calls.Add(("unclip", "", default, default));
}
