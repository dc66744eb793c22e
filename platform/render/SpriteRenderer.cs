using System.Numerics;
using Gyrex.Platform.Tweens;

namespace Gyrex.Platform.Render;

/// <summary>Draws one sprite at its object's placement, multiplied by <see cref="Tint"/>.</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public Sprite? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Mirrors the picture about its pivot, left to right.</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The tint's alpha, so alpha tweens fade the sprite.</summary>
    public float Alpha
    {
        get => Tint.A;
        set => Tint = Tint.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The unit square of the sprite mapped into world units.</summary>
    public Matrix3x2 UnitToWorld
    {
        get
        {
            var sprite = Sprite!;
            var size = sprite.WorldSize;
            var m = Affine.UnitToRect(size.X, size.Y, sprite.Pivot);
            if (FlipX || FlipY)
            {
                m *= Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f);
            }
            return m * LocalToWorld2D;
        }
    }

    public override bool TryGetWorldBounds(out (float MinX, float MinY, float MaxX, float MaxY) bounds)
    {
        if (Sprite is null)
        {
            bounds = default;
            return false;
        }
        bounds = Affine.UnitBounds(UnitToWorld);
        return true;
    }

    protected internal override void Draw(IDrawSurface surface, in Matrix3x2 worldToScreen)
    {
        if (Sprite is null || Tint.A <= 0f)
        {
            return;
        }
        surface.DrawSprite(Sprite, UnitToWorld * worldToScreen, Tint);
    }
}
