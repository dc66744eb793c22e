using System.Numerics;

namespace Gyrex.Platform.Gestures;

/// <summary>
/// One event of a finger (the mouse is finger 0). <see cref="Position"/> is normalised to the
/// game viewport, 0..1 with the origin at the bottom-left; <see cref="ScreenPosition"/> and
/// <see cref="Delta"/> are screen pixels, y up. <see cref="Delta"/> is the movement since the
/// finger's previous frame.
/// </summary>
public readonly record struct Gesture(int FingerIndex, Vector2 Position, Vector2 ScreenPosition, Vector2 Delta, Vector2 StartScreenPosition);
