/*
 * Fades the dimming layer behind popups and passes its taps to the background. Awake prepares the
 * image and button, then Setup must supply the background, from which the fade durations and
 * maximum alpha are read. Show starts one of two routines that move the alpha frame by frame, with
 * _fade holding the current handle. Each routine clears _fade on finishing, which lets OnEnable
 * tell a completed fade from an interrupted one.
 */
using System.Collections;
using System.Numerics;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Color = Gyrex.Platform.Render.Color;

namespace Zolt.EzCanvas;

/// <summary>
/// The dimming layer: a full-cover black image whose alpha runs between 0 and the background's
/// maximum, swallowing touches while popups are up and turning a tap into a close request.
/// </summary>
public sealed class PopupBackgroundMesh : Component
{
    internal Color meshColor = new(0f, 0f, 0f, 0f);
    internal Button? fakeButton;
    internal Image? meshImage;
    private RectTransform? _rect;
    internal PopupBackground? handler;
    private RoutineHandle? _fade;
    private bool _isFadingIn;

    public float FadeInDuration => handler!.FadeInDuration;

    public float FadeOutDuration => handler!.FadeOutDuration;

    public float FullMaskAlpha => handler!.FullMaskAlpha;

    public float imageAlpha
    {
        get => meshImage!.Color.A;
        set => meshImage!.Color = meshImage.Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>
    /// Fade progress from 0 to 1, relative to the maximum: with FullMaskAlpha 0.5, an image alpha
    /// of 0.25 reads as 0.5, and setting 1 stores 0.5.
    /// </summary>
    public float AlphaValue
    {
        // With no dimming at all configured, the layer counts as clear.
        get => FullMaskAlpha > 0f ? Math.Clamp(imageAlpha / FullMaskAlpha, 0f, 1f) : 0f;
        set => imageAlpha = Math.Clamp(FullMaskAlpha * value, 0f, 1f);
    }

    /// <summary>
    /// Switches touch catching on the image, not the component's active state.
    /// </summary>
    public bool Enable
    {
        get => meshImage!.RaycastTarget;
        set => meshImage!.RaycastTarget = value;
    }

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        meshImage = GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        meshImage.RaycastTarget = false;
        // Zero size delta with anchors at 0 and 1 stretches the layer over its whole parent.
        _rect.SizeDelta = Vector2.Zero;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.AnchoredPosition = Vector2.Zero;
        fakeButton = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        fakeButton.Transition = SelectableTransition.None;
        fakeButton.TargetGraphic = meshImage;
        fakeButton.OnClick.AddListener(() => handler?.BackgroundMeshClicked());
    }

    internal void Setup(PopupBackground _handler)
    {
        handler = _handler;
        meshImage!.Color = new Color(meshColor.R, meshColor.G, meshColor.B, 0f);
        meshImage.RaycastTarget = false;
    }

    public void Show(bool _isOn = true)
    {
        // One fade at a time: the newer request decides where the layer ends.
        if (_fade is { } running)
        {
            StopRoutine(running);
            _fade = null;
        }
        _isFadingIn = _isOn;
        if (_isOn)
        {
            // Touches are caught from the start of a fade-in; on the way out they stay caught
            // until _FadeOut ends.
            Enable = true;
        }
        _fade = StartRoutine(_isOn ? _FadeIn(FadeInDuration) : _FadeOut(FadeOutDuration));
    }

    protected override void OnEnable()
    {
        // A fade ended by deactivation resumes from the layer's present alpha.
        if (_fade is { IsRunning: false } && handler is not null)
        {
            _fade = StartRoutine(_isFadingIn ? _FadeIn(FadeInDuration) : _FadeOut(FadeOutDuration));
        }
    }

    private IEnumerator _FadeIn(float maxDur)
    {
        // Continues from the alpha already reached: at half, with a duration of 0.2, time begins
        // at 0.1 and only 0.1 remains.
        var time = AlphaValue * maxDur;
        // Yields before doing any work, so the caller has assigned _fade before this body can
        // clear it.
        yield return null;
        while (true)
        {
            time += Engine.Time.DeltaTime;
            // Tested before the division below, so a zero duration finishes here.
            if (time >= maxDur)
            {
                AlphaValue = 1f;
                _fade = null;
                yield break;
            }
            AlphaValue = time / maxDur;
            yield return null;
        }
    }

    private IEnumerator _FadeOut(float maxDur)
    {
        // Counts down from the present alpha, so a layer caught at half clears in half the
        // duration.
        var time = AlphaValue * maxDur;
        yield return null;
        while (true)
        {
            time -= Engine.Time.DeltaTime;
            if (time <= 0f)
            {
                AlphaValue = 0f;
                Enable = false;
                _fade = null;
                yield break;
            }
            AlphaValue = time / maxDur;
            yield return null;
        }
    }

    protected override void OnDestroy() => StopAllRoutines();
}
