using System.Numerics;

namespace Gyrex.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger (or mouse button) went down this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger lifted this frame; reported once at its last position.</summary>
    Ended,
}

/// <summary>
/// A finger as the game sees it. <see cref="FingerIndex"/> is the lowest index free when the
/// finger went down and stays until it lifts, so the mouse alone is always finger 0.
/// Positions are screen pixels, origin bottom-left.
/// </summary>
public readonly record struct Touch(int FingerIndex, int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase)
{
    public bool IsDown => Phase != TouchPhase.Ended;
}
