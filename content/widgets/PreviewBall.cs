using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The home screen's ball: it bounces inside the preview ring without physics, in the ring's
/// canvas units, and each bounce sends a ripple round the spot it struck, as the game does. Each
/// bounce bends the path a few degrees, so it never settles into one repeating figure.
/// </summary>
public sealed class PreviewBall : Component
{
    internal RectTransform ball = null!;
    internal Image ripple = null!;

    /// <summary>How far the ball's centre may go from the ring's centre, canvas units.</summary>
    internal float reach = 260f;

    internal float speed = 330f;
    internal float rippleSize = 150f;
    internal float rippleSeconds = 0.45f;
    internal Color rippleColor = Color.White;

    /// <summary>The screen it plays on: while that shows nothing, the ball rests, so a hidden screen costs no redraw.</summary>
    internal CanvasGroup? screen;

    private Vector2 _position;
    private Vector2 _velocity;
    private float _rippleAge = float.MaxValue;

    protected override void Start()
    {
        _velocity = Vector2.Normalize(new Vector2(0.62f, 0.78f)) * speed;
        ripple.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (screen is not null && screen.Alpha <= 0f)
        {
            return;
        }
        var dt = MathF.Min(Engine.Time.UnscaledDeltaTime, 0.05f);
        _position += _velocity * dt;
        var distance = _position.Length();
        if (distance > reach)
        {
            var normal = _position / distance;
            _position = normal * reach;
            var bounced = _velocity - (2f * Vector2.Dot(_velocity, normal) * normal);
            // Bent a little, so the path wanders round the ring like a real run's.
            var (s, c) = MathF.SinCos(9f * MathF.PI / 180f);
            _velocity = new Vector2((bounced.X * c) - (bounced.Y * s), (bounced.X * s) + (bounced.Y * c));
            ripple.RectTransform.AnchoredPosition = normal * (reach + (ball.SizeDelta.X * 0.5f));
            ripple.GameObject.SetActive(true);
            _rippleAge = 0f;
        }
        ball.AnchoredPosition = _position;
        if (_rippleAge == float.MaxValue)
        {
            return;
        }
        _rippleAge += dt;
        if (_rippleAge >= rippleSeconds)
        {
            _rippleAge = float.MaxValue;
            ripple.GameObject.SetActive(false);
            return;
        }
        var t = _rippleAge / rippleSeconds;
        var size = rippleSize * (0.3f + (0.7f * (1f - ((1f - t) * (1f - t)))));
        ripple.RectTransform.SizeDelta = new Vector2(size, size);
        ripple.Color = rippleColor.WithAlpha((1f - t) * (1f - t));
    }
}
