using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>On the ball: every touch of the wall shows on the wall where it struck, and a close one says so.</summary>
public sealed class BounceFeedback : Component, ICollisionHandler
{
    internal WallRipples? ripples;
    internal NearMissNote? nearMiss;

    void ICollisionHandler.OnCollisionBegin(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Wall"))
        {
            return;
        }
        ripples?.Strike(new Vector3(collision.Point, 0f));
        nearMiss?.Struck(collision.Point);
    }
}
