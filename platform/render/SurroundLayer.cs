namespace Gyrex.Platform.Render;

/// <summary>
/// One picture of what lies beside the game's column in a window of another shape: stretched over
/// each side, tinted, drawn in list order. The game names its own backdrop here, so a wide window
/// shows more of the game's sky rather than bars.
/// </summary>
public readonly record struct SurroundLayer(Sprite Sprite, Color Tint);
