namespace Gyrex.Platform.Render;

/// <summary>
/// Something drawn in screen space (UI canvases) after the world, and under what the cameras
/// marked <see cref="IWorldView.DrawsOverUi"/> see. Overlays draw in ascending
/// <see cref="Order"/>; equal orders keep the order in which they were added.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }

    void Draw(IDrawSurface surface);
}
