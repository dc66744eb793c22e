namespace Gyrex.Platform.Render;

/// <summary>
/// Something drawn in screen space after every world renderer (UI canvases). Overlays draw in
/// ascending <see cref="Order"/>; equal orders keep the order in which they were added.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }

    void Draw(IDrawSurface surface);
}
