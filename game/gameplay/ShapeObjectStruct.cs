using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>Pairs a mode with the ring shape shown while a run of that mode is played.</summary>
public struct ShapeObjectStruct
{
    internal GameMode nameMode;
    internal GameObject shapeObject;

    public ShapeObjectStruct(GameMode mode, GameObject shape)
    {
        nameMode = mode;
        shapeObject = shape;
    }

    public readonly GameMode NameMode => nameMode;

    public readonly GameObject ShapeObject => shapeObject;
}
