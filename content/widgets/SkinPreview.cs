using System.Numerics;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The shop's window on the next run: the chosen ball bounces to and fro inside a little ring,
/// trailing the chosen trail behind it, and changes the moment another skin or trail is chosen
/// or bought. Runs on real time; a few images, no allocation per frame.
/// </summary>
public sealed class SkinPreview : Component
{
    internal SkinCharacterController balls = null!;
    internal SkinCharacterController trails = null!;
    internal Image ball = null!;
    internal List<Image> trail = [];

    /// <summary>How far the ball swings from the middle, canvas units.</summary>
    internal float reach = 48f;

    private readonly Vector2[] _past = new Vector2[32];
    private int _head;
    private float _age;
    private int _shownBall = -1;
    private int _shownTrail = -1;

    protected override void LateUpdate()
    {
        var choices = Engine.Service<SkinChoices>();
        var ballId = choices.Selected(SkinKeys.Balls.Selection);
        var trailId = choices.Selected(SkinKeys.Trails.Selection);
        if (ballId != _shownBall && ballId >= 0 && ballId < balls.Count)
        {
            var skin = balls.GetSkin(ballId);
            ball.Sprite = skin.SkinSprite;
            ball.Color = skin.SkinColor;
            _shownBall = ballId;
        }
        if (trailId != _shownTrail && trailId >= 0 && trailId < trails.Count)
        {
            var skin = trails.GetSkin(trailId);
            foreach (var dot in trail)
            {
                dot.Sprite = skin.SkinSprite;
                dot.Color = skin.SkinColor;
            }
            _shownTrail = trailId;
        }

        _age += Engine.Time.UnscaledDeltaTime;
        // A figure of eight, quick enough to draw a trail, slow enough to watch.
        var at = new Vector2(MathF.Sin(_age * 2.1f) * reach, MathF.Sin(_age * 4.2f) * reach * 0.45f);
        ball.RectTransform.AnchoredPosition = at;
        _head = (_head + 1) % _past.Length;
        _past[_head] = at;
        for (var i = 0; i < trail.Count; i++)
        {
            var back = (i + 1) * 3;
            var p = _past[(_head - back + (_past.Length * 4)) % _past.Length];
            var dot = trail[i];
            dot.RectTransform.AnchoredPosition = p;
            var fade = 1f - ((i + 1f) / (trail.Count + 1f));
            dot.GameObject.Transform.LocalScale = new Vector3(0.4f + (0.6f * fade), 0.4f + (0.6f * fade), 1f);
            dot.Color = dot.Color.WithAlpha(fade * 0.8f);
        }
    }
}
