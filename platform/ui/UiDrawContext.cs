using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ui;

/// <summary>
/// What a graphic needs while its canvas draws: the surface, the mapping from canvas units to
/// screen pixels and the opacity of the canvas groups above it. One instance is reused per frame.
/// </summary>
public sealed class UiDrawContext
{
    public IDrawSurface Surface { get; internal set; } = null!;

    public Matrix3x2 CanvasToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public float Alpha { get; internal set; } = 1f;

    public ITextMeasurer Measurer { get; internal set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The matrix that draws the unit square as <paramref name="localRect"/> of a rectangle.</summary>
    public Matrix3x2 UnitToScreen(RectTransform rect, UiRect localRect) =>
        Matrix3x2.CreateScale(localRect.Width, localRect.Height)
        * Matrix3x2.CreateTranslation(localRect.X, localRect.Y)
        * rect.LocalToCanvas
        * CanvasToScreen;

    public void FillRect(RectTransform rect, UiRect localRect, Color color)
    {
        if (color.A <= 0f || localRect.Width <= 0f || localRect.Height <= 0f)
        {
            return;
        }
        var m = UnitToScreen(rect, localRect);
        Surface.FillQuad(m, color);
    }

    public void DrawSprite(Sprite sprite, RectTransform rect, UiRect localRect, Color color)
    {
        if (color.A <= 0f || localRect.Width <= 0f || localRect.Height <= 0f)
        {
            return;
        }
        var m = UnitToScreen(rect, localRect);
        Surface.DrawSprite(sprite, m, color);
    }

    /// <summary>A canvas-unit point of a rectangle's local space, in screen pixels.</summary>
    public Vector2 ToScreen(RectTransform rect, Vector2 local) => Vector2.Transform(local, rect.LocalToCanvas * CanvasToScreen);

    /// <summary>Clips to a rectangle's screen bounds until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(RectTransform rect)
    {
        var bounds = RectTransform.BoundsOf(rect.Rect, rect.LocalToCanvas * CanvasToScreen);
        Surface.PushClip(bounds.X, bounds.Y, bounds.Width, bounds.Height);
    }

    public void PopClip() => Surface.PopClip();
}
