using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.World;

/// <summary>The field as built: the ring and its body, its shapes per mode, the thorns, where pickups go and the wall's bounce marks.</summary>
internal sealed record FieldParts(
    GameObject Field,
    GameObject Ring,
    Rigidbody2D RingBody,
    RotateCircleController RingInput,
    IReadOnlyList<ShapeObjectStruct> Shapes,
    SpawnThornController Thorns,
    GameObject PickupParent,
    WallRipples Ripples);
