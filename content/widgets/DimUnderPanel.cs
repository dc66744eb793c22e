using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A full-screen dimming layer for a panel that scales in and out by itself. The layer is not a
/// child of the panel, so it never scales with it: its opacity follows the panel's scale instead
/// (a spring's overshoot counts as full), and it swallows touches only while the panel is up.
/// </summary>
public sealed class DimUnderPanel : Component
{
    internal GameObject panel = null!;
    internal Image dim = null!;
    internal Color fullColor;

    // After the tweens of the frame, so the layer shows the panel's scale of this frame.
    protected override void LateUpdate()
    {
        var isUp = panel.ActiveSelf;
        var share = isUp ? Math.Clamp(panel.Transform.LocalScale.X, 0f, 1f) : 0f;
        dim.Color = fullColor.WithAlpha(fullColor.A * share);
        dim.RaycastTarget = isUp;
        if (dim.GameObject.ActiveSelf != isUp)
        {
            dim.GameObject.SetActive(isUp);
        }
    }
}
