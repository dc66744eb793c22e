using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A full-screen flash that fades out on real time: the instant of a death reads even out of the
/// corner of the eye. It takes no touch and costs nothing while clear.
/// </summary>
public sealed class ScreenFlash : Component
{
    internal Image image = null!;
    internal Color color = new(1f, 0.3f, 0.35f);
    internal float peakAlpha = 0.45f;
    internal float seconds = 0.35f;

    private float _left;

    public void Fire()
    {
        _left = seconds;
        image.Color = color.WithAlpha(peakAlpha);
        image.Enabled = true;
    }

    protected override void Awake() => image.Enabled = false;

    protected override void LateUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            image.Enabled = false;
            return;
        }
        var k = _left / seconds;
        image.Color = color.WithAlpha(peakAlpha * k * k);
    }
}
