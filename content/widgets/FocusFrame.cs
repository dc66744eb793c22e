using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The frame round the control that the keyboard or the pad has in focus, on a canvas of its own
/// over every screen, so a popup's plate never hides it. It follows the control as it moves and
/// scales, breathes gently so the eye finds it, and takes no touch.
///
/// While the ring is being steered the arrows and the pad turn it, so focus steps stop and the
/// frame goes; they come back with the pause, the score screen or the home screen.
/// </summary>
public sealed class FocusFrame : Component
{
    /// <summary>Canvas units the frame stands off the control's edge.</summary>
    private const float Margin = 14f;

    internal Image outline = null!;

    /// <summary>True while a run is in play: the keys and pad belong to the ring then.</summary>
    internal Func<bool> isSteering = static () => false;

    private EventSystem? _events;

    /// <summary>Puts the frame on its own canvas above the screens.</summary>
    public static FocusFrame Build(Scene scene, GameArtSet art, Func<bool> isSteering)
    {
        var root = scene.CreateObject("Focus");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.SortOrder = 100;
        var frameObject = scene.CreateObject("Focus Frame", root);
        var rect = frameObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        var image = frameObject.AddComponent<Image>();
        image.Sprite = art.FocusOutline;
        image.Type = ImageType.Sliced;
        // The outline picture is 112 pixels square with 48-pixel corners: slices of 52 keep the straight edges between them.
        image.SliceBorder = new Vector4(52f);
        image.SliceScale = 0.75f;
        image.RaycastTarget = false;
        image.Color = Palette.Gold;
        image.Enabled = false;
        var frame = root.AddComponent<FocusFrame>();
        frame.outline = image;
        frame.isSteering = isSteering;
        return frame;
    }

    // After the tweens and layout of the frame, so it sits where the control is drawn this frame.
    protected override void LateUpdate()
    {
        _events ??= Engine.GetService<EventSystem>();
        if (_events is null)
        {
            return;
        }
        _events.IsNavigationEnabled = !isSteering();
        var target = _events.ShownFocus;
        var canvas = outline.RectTransform.RootCanvas;
        if (target is null || canvas is null)
        {
            outline.Enabled = false;
            return;
        }
        var scale = Math.Max(1e-4f, canvas.ScaleFactor);
        var screen = target.RectTransform.ScreenRect;
        var rect = outline.RectTransform;
        rect.AnchoredPosition = (screen.Min / scale) - new Vector2(Margin);
        rect.SizeDelta = (screen.Size / scale) + new Vector2(2f * Margin);
        var breath = 0.5f + (0.5f * MathF.Sin((float)Engine.Time.UnscaledTime * 5f));
        outline.Alpha = 0.7f + (0.3f * breath);
        outline.Enabled = true;
    }
}
