using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Dresses a thorn by what it can do: the deadly picture from the moment it starts to rise, the
/// harmless one from the moment it starts to sink, exactly as its trigger goes on and off. Only
/// the picture changes: the tint stays the hit flash's.
/// </summary>
public sealed class ThornLook : Component
{
    internal ThornController thorn = null!;
    internal Sprite deadly = null!;
    internal Sprite harmless = null!;

    // Late, after the frame's delayed calls have raised or lowered the wave, so no frame shows a stale look.
    protected override void LateUpdate()
    {
        var picture = thorn.IsRaised ? deadly : harmless;
        if (!ReferenceEquals(thorn.thornSprite.Sprite, picture))
        {
            thorn.thornSprite.Sprite = picture;
        }
    }
}
