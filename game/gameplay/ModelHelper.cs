using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>The root of every ball template: dresses the ball in a skin and its trail.</summary>
public class ModelHelper : Component
{
    internal SpriteRenderer ballRenderer = null!;
    internal ParticleSystem tailPartical = null!;

    public void ChangeSpriteBall(SkinInfo ballInfo, SkinInfo particleInfo)
    {
        ballRenderer.Sprite = ballInfo.SkinSprite;
        ballRenderer.Tint = ballInfo.SkinColor;
        tailPartical.Sprite = particleInfo.SkinSprite;
        tailPartical.StartColor = particleInfo.SkinColor;
    }
}
