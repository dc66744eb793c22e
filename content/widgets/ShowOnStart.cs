using Gyrex.Platform.Scenes;
using Zolt.EzCanvas;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Shows its screen at once before the first frame. A screen stored as shown has never been
/// through its transition, whose progress then still stands at hidden, so its first hide would
/// cut it instead of fading it; a screen shown this way starts at full progress and fades out.
/// </summary>
public sealed class ShowOnStart : Component
{
    internal BaseCanvas canvas = null!;

    protected override void Start() => canvas.Show(ignoreTransistion: true);
}
