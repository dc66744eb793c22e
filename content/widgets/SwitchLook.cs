using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The look of an on/off switch: the knob slides to the right and the track lights up while the
/// toggle is on, and the row's icon is struck through while it is off. It follows the toggle's state each frame, however the state was set, and runs on
/// real time so it moves while the game is paused too.
/// </summary>
public sealed class SwitchLook : Component
{
    private const float SlideSeconds = 0.12f;

    internal Toggle toggle = null!;
    internal Image track = null!;
    internal RectTransform knob = null!;
    internal float knobTravel = 50f;
    internal Color onColor;
    internal Color offColor;
    internal Image? icon;
    internal Sprite? onIcon;
    internal Sprite? offIcon;

    private float _shown = -1f;

    // Opening the popup shows the state as it is, without a slide from wherever it was last seen.
    protected override void OnEnable() => _shown = -1f;

    protected override void LateUpdate()
    {
        var target = toggle.IsOn ? 1f : 0f;
        _shown = _shown < 0f ? target : MoveTowards(_shown, target, Engine.Time.UnscaledDeltaTime / SlideSeconds);
        knob.AnchoredPosition = new Vector2((_shown * 2f - 1f) * knobTravel, knob.AnchoredPosition.Y);
        track.Color = Mix(offColor, onColor, _shown);
        if (icon is not null)
        {
            icon.Sprite = toggle.IsOn ? onIcon : offIcon;
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
