using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>On the ball: every touch of the wall shows on the wall where it struck.</summary>
public sealed class BounceFeedback : Component, ICollisionHandler
{
    internal WallRipples? ripples;

    void ICollisionHandler.OnCollisionBegin(Collision2D collision)
    {
        if (ripples is not null && collision.GameObject.CompareTag("Wall"))
        {
            ripples.Strike(new Vector3(collision.Point, 0f));
        }
    }
}
