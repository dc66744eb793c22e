using System.Numerics;

namespace Gyrex.Content.Kit;

/// <summary>The anchors the screens place their parts by, in canvas units with the origin bottom-left.</summary>
public static class Anchor
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static readonly Vector2 Top = new(0.5f, 1f);

    public static readonly Vector2 TopLeft = new(0f, 1f);

    public static readonly Vector2 TopRight = new(1f, 1f);
}
