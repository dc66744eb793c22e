using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Render;

/// <summary>
/// Base of everything drawn in the world. Renderers draw in ascending <see cref="SortingOrder"/>;
/// equal orders keep the order in which the renderers were enabled.
/// </summary>
public abstract class Renderer : Component
{
    private static long s_nextSequence;

    public int SortingOrder { get; set; }

    /// <summary>0..31; a camera draws the renderer when its culling mask has this bit.</summary>
    public int RenderLayer { get; set; }

    /// <summary>Set once the renderer was first inside a camera's view.</summary>
    public bool HasBeenVisible { get; internal set; }

    /// <summary>Inside a camera's view in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    internal long Sequence { get; private set; }

    /// <summary>World bounds of what would be drawn now; false when there is nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out (float MinX, float MinY, float MaxX, float MaxY) bounds);

    /// <summary>Draws through a camera; <paramref name="worldToScreen"/> is the camera's matrix.</summary>
    protected internal abstract void Draw(IDrawSurface surface, in Matrix3x2 worldToScreen);

    /// <summary>The object's placement as a 2D matrix from local to world units.</summary>
    protected Matrix3x2 LocalToWorld2D => Affine.FromWorld(Transform.LocalToWorld);

    protected internal override void OnEnable()
    {
        Sequence = Interlocked.Increment(ref s_nextSequence);
        Engine.Service<RenderSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        IsVisible = false;
        Engine.Service<RenderSystem>().Unregister(this);
    }

    internal bool IsSeenBy(IWorldView camera)
    {
        if ((camera.CullingMask & (1 << (RenderLayer & 31))) == 0 || !TryGetWorldBounds(out var b))
        {
            return false;
        }
        var v = camera.ViewBounds;
        return b.MaxX >= v.MinX && b.MinX <= v.MaxX && b.MaxY >= v.MinY && b.MinY <= v.MaxY;
    }
}
