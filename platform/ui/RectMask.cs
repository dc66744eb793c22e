using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Clips the subtree below its object to the object's rectangle: outside it nothing is drawn and
/// nothing is hit. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
