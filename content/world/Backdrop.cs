using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.World;

/// <summary>What lies behind the field: the sky, the drifting dust and the glow round the ring.</summary>
internal sealed class Backdrop(Scene scene, Tunables tunables, GameArtSet art)
{
    /// <summary>Builds it; the dust's drift is returned for the screen that may still it.</summary>
    public StarDrift Build()
    {
        var half = tunables.Camera.OrthographicSize;
        var sky = scene.CreateObject("Sky");
        var skySprite = sky.AddComponent<SpriteRenderer>();
        skySprite.Sprite = art.Sky;
        skySprite.SortingOrder = SortingOrders.Sky;
        var size = art.Sky.WorldSize;
        // A little wider and taller than the view, so no edge shows in a letterboxed window.
        sky.Transform.LocalScale = new Vector3(half * 1.25f / size.X, half * 2.1f / size.Y, 1f);

        // Two copies of the dust, the second mirrored so the eye finds no repeat, drifting down the view.
        var stars = scene.CreateObject("Stars");
        var dustScale = half * 2f / art.Dust.WorldSize.Y;
        var layers = new GameObject[2];
        for (var i = 0; i < layers.Length; i++)
        {
            var dust = scene.CreateObject(i == 0 ? "Dust" : "DustAbove", stars);
            var dustSprite = dust.AddComponent<SpriteRenderer>();
            dustSprite.Sprite = art.Dust;
            dustSprite.SortingOrder = SortingOrders.Dust;
            dustSprite.Tint = new Color(1f, 1f, 1f, 0.8f);
            dustSprite.FlipX = i == 1;
            dust.Transform.LocalScale = new Vector3(dustScale, dustScale, 1f);
            dust.Transform.LocalPosition = new Vector3(0f, i * half * 2f, 0f);
            layers[i] = dust;
        }
        var drift = stars.AddComponent<StarDrift>();
        drift.layers = layers;
        drift.span = half * 2f;

        // Beside the column of a wide window: the same sky and dust, standing still.
        scene.Engine.Service<RenderSystem>().Surround = [new(art.Sky, Color.White), new(art.Dust, new Color(1f, 1f, 1f, 0.5f))];

        var glow = scene.CreateObject("FieldGlow");
        glow.Transform.LocalPosition = new Vector3(0f, tunables.Camera.RingCentreY, 0f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = art.FieldGlow;
        glowSprite.Tint = Palette.FieldGlow.WithAlpha(0.55f);
        glowSprite.SortingOrder = SortingOrders.Glow;
        return drift;
    }
}
