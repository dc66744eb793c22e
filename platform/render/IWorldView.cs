using System.Numerics;

namespace Gyrex.Platform.Render;

/// <summary>
/// What the world is drawn through: a camera. The render system asks only this, so the cameras
/// sit above it and it never learns what a camera is.
/// </summary>
internal interface IWorldView
{
    bool IsActiveAndEnabled { get; }

    /// <summary>Views draw in ascending depth; a later one draws over an earlier one.</summary>
    int Depth { get; }

    /// <summary>Bit i set: renderers whose <see cref="Renderer.RenderLayer"/> is i are drawn.</summary>
    int CullingMask { get; }

    bool ClearsBackground { get; }

    Color BackgroundColor { get; }

    /// <summary>Drawn after the user interface instead of before it.</summary>
    bool DrawsOverUi { get; }

    /// <summary>World x/y to screen pixels (row-vector matrix, as System.Numerics uses).</summary>
    Matrix3x2 WorldToScreenMatrix { get; }

    /// <summary>The world rectangle seen: min x, min y, max x, max y.</summary>
    (float MinX, float MinY, float MaxX, float MaxY) ViewBounds { get; }
}
